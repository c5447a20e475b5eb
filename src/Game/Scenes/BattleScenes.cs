using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle's screens: the waiting room (a panel of the menu), and the battle scene
/// "HDOriginGamePlayBattle" — the classic play layout in battle mode with the live scoreboard and
/// the clock in a strip under the score bar, clear of the aim.
/// </summary>
public static class BattleScenes
{
    public const string SceneName = WaitingPlayersPanel.BattleScene;
    public const int StripOrder = 12;
    private static readonly Vector2 ChipSize = new(210, 112);
    private const float ChipStep = 218;
    private const float StripTop = -336;

    // ---- the sprite lists -------------------------------------------------------------------------

    /// <summary>The avatar and flag pictures that seats and rows take, on <paramref name="parent"/>.</summary>
    public static LeaderboardFirebase PlayerPictures(Transform? parent)
    {
        var go = new GameObject("LeaderboardFirebase", parent);
        var lb = go.AddComponent<LeaderboardFirebase>();
        lb.avatarList = AccountScreens.AvatarHolder(go);
        lb.flagList = AccountScreens.FlagHolder(go);
        return lb;
    }

    // ---- the waiting room ------------------------------------------------------------------------

    /// <summary>The waiting room, hidden, on its own canvas above the menu.</summary>
    public static WaitingPlayersPanel BuildWaitingRoom(int sortingOrder = 40)
    {
        var canvasObject = new GameObject("WaitingRoom");
        canvasObject.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var room = canvasObject.AddComponent<WaitingPlayersPanel>();
        room.lb = PlayerPictures(canvasObject.transform);

        var layer = UIFactory.Layer(canvasObject.transform, "WaitingPlayersPanel");
        CartoonLook.Dimmer(layer.transform);
        var card = CartoonLook.CardPanel(layer.transform, "Card", new Vector2(940, 1240), new Vector2(0, -20));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, ""), "battleTitle", "Battle");
        var t = card.transform;
        var hint = CartoonLook.InkLabel(t, "Hint", "", 36, new Vector2(820, 90), new Vector2(0, 488)); // room for two lines
        CartoonLook.Localize(hint, "battleHint", "Three minutes, four players: the best score wins!");

        for (int i = 0; i < OnlineMatching.SEATS; i++)
        {
            var offset = new Vector2((i % 2 == 0 ? -1 : 1) * 215, 250 - (i / 2) * 400);
            room.allPlayers[i] = Seat(t, i + 1, offset);
        }

        room.lbStatus = CartoonLook.InkLabel(t, "lbStatus", "", 38, new Vector2(860, 90), new Vector2(0, -382)); // room for two lines
        CartoonLook.ChunkyButton(t, "BtnLeave", "Leave", new Vector2(420, 130), new Vector2(0, -500), CartoonLook.Stop,
            room.OnClickCloseMatching, "battleLeave");
        room.panel = layer;
        layer.SetActive(false);

        var dialog = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, canvasObject.transform);
        room.yn = dialog;
        room.popupYesNo = dialog?.gameObject;
        return room;
    }

    private static BattlePlayer Seat(Transform card, int seat, Vector2 offset)
    {
        var plate = UIFactory.Panel(card, "Seat" + seat, new Vector2(400, 360), offset, PlayScenePanels.Sand, 44, CartoonLook.Outline, 6);
        plate.raycastTarget = false;
        var player = plate.gameObject.AddComponent<BattlePlayer>();
        var ring = UIFactory.Panel(plate.transform, "Ring", new Vector2(230, 230), new Vector2(0, 40), PlayScenePanels.Cream, 115, CartoonLook.Outline, 6);
        ring.raycastTarget = false;
        var avatar = UIFactory.Picture(plate.transform, "avatar", Resources.Load<Sprite>("Characters/dino"), new Vector2(210, 210), new Vector2(0, 40));
        avatar.color = Color.white;
        var flag = UIFactory.Picture(avatar.transform, LDItem.FlagChild, null, new Vector2(84, 56), new Vector2(78, -78));
        flag.color = Color.white;
        flag.gameObject.SetActive(false);
        player.avatar = avatar;
        player.flag = flag;
        player.lbName = CartoonLook.InkLabel(plate.transform, "lbName", LocallizeManage.GetText("battleWaiting", "Waiting..."), 38,
            new Vector2(370, 60), new Vector2(0, -132));
        return player;
    }

    // ---- the battle scene --------------------------------------------------------------------------

    public static void Build()
    {
        PlayScenes.Build(GAMEPLAY.MODE_BATTLE);
        // A battle is not saved, and a replayed one would have no room, no bots and a clock that never runs down.
        foreach (var b in EngineObject.FindObjectsOfType<Button>(true))
            if (b.gameObject.name is "btnSave" or "BtnSave" or "btn_replay" && b.GetComponentInParent<PanelSaveGame>() == null)
                b.gameObject.SetActive(false);

        // The live strip stands where the next-player row would: the rivals of a battle are its seats.
        if (EngineObject.FindObjectOfType<ScorePanel>(true) is { } score && score.otherPlayerScore != null)
        {
            score.otherPlayerScore.gameObject.SetActive(false);
            score.otherPlayerScore = null;
        }
        FitEndPanelUnderTheStrip();

        var canvasObject = new GameObject("BattleStrip");
        canvasObject.AddComponent<Canvas>().sortingOrder = StripOrder;
        var lb = PlayerPictures(canvasObject.transform);

        var strip = UIFactory.Element(canvasObject.transform, "BattlePlayersPanel", new Vector2(1060, ChipSize.Y));
        var srt = strip.GetComponent<RectTransform>()!;
        srt.anchorMin = srt.anchorMax = new Vector2(0.5f, 1);
        srt.anchoredPosition = new Vector2(0, StripTop);
        var board = strip.AddComponent<BattlePlayersPanel>();
        board.lb = lb;
        board.sortItemByRank = true;
        board.rowStep = new Vector2(ChipStep, 0);
        board.firstRow = new Vector2(-530 + ChipSize.X / 2, 0);
        for (int i = 0; i < OnlineMatching.SEATS; i++) board.allPlayers[i] = Chip(strip.transform, i, board.firstRow + board.rowStep * i);

        var clock = UIFactory.Panel(strip.transform, "BattleTimer", new Vector2(164, ChipSize.Y), new Vector2(530 - 82, 0),
            PlayScenePanels.Night.WithAlpha(0.86f), 36, PlayScenePanels.Sun, 5);
        clock.raycastTarget = false;
        var label = UIFactory.Label(clock.transform, "lbTimeBattle", "03:00", 48, new Vector2(156, 80), Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, PlayScenePanels.Chocolate);
        var timer = clock.gameObject.AddComponent<BattleTimer>();
        timer.lbTimeBattle = label;
        timer.animTimeEnd = label.gameObject.AddComponent<Animator>().AddState(TimerEndClip(label));

        var screens = new GameObject("BattleScreens");
        screens.AddComponent<Canvas>().sortingOrder = SideBarScene.ScreensOrder + 1;
        board.popupInfo = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, screens.transform);
    }

    /// <summary>
    /// A player whose field is crushed watches the battle go on: the end panel's card, a little
    /// smaller, and its buttons stand under the strip instead of behind it.
    /// </summary>
    private static void FitEndPanelUnderTheStrip()
    {
        if (EngineObject.FindObjectOfType<EndPanel>(true) is not { } end || end.panel == null) return;
        const float scale = 0.8f;
        end.panel.transform.localScale = new Vector3(scale, scale, 1);
        if (end.panel.GetComponent<RectTransform>() is { } card) card.anchoredPosition = new Vector2(card.anchoredPosition.X, EndCardY);
        foreach (var button in new[] { end.lbBtn, end.moreGameBtn, end.transform.Find("btn_share")?.gameObject })
            if (button != null && button.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, EndButtonsY);
    }

    /// <summary>Where the battle's end card and the buttons under it stand (canvas units from the centre).</summary>
    public const float EndCardY = -30, EndButtonsY = -660;

    /// <summary>The clock's warning: the digits swell and flash red, then settle.</summary>
    private static AnimationClip TimerEndClip(Text label)
    {
        var rest = label.color;
        var warn = PlayScenePanels.Berry;
        return new AnimationClip(BattleTimer.EndState, 0.6f)
        {
            Pose = (go, t) =>
            {
                float k = MathF.Sin(MathF.PI * Math.Clamp(t / 0.6f, 0f, 1f));
                go.transform.localScale = new Vector3(1 + 0.35f * k, 1 + 0.35f * k, 1);
                label.color = Color.Lerp(rest, warn, k);
            },
        };
    }

    /// <summary>One seat of the scoreboard: rank badge, avatar with its flag, name and score; a highlight for the own seat.</summary>
    private static LDItem Chip(Transform strip, int index, Vector2 offset)
    {
        var chip = UIFactory.Panel(strip, "Player" + (index + 1), ChipSize, offset, PlayScenePanels.Night.WithAlpha(0.9f), 30, PlayScenePanels.Sand, 4);
        chip.raycastTarget = false;
        var item = chip.gameObject.AddComponent<LDItem>();
        var highlight = UIFactory.Panel(chip.transform, LDItem.HighlightChild, ChipSize + new Vector2(8, 8), Vector2.Zero, Color.clear, 34, PlayScenePanels.Sun, 8);
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        item.hasHighLight = true;

        var avatar = UIFactory.Picture(chip.transform, "avatar", Resources.Load<Sprite>("Characters/dino"), new Vector2(84, 84), new Vector2(-56, -4));
        avatar.color = Color.white;
        var flag = UIFactory.Picture(avatar.transform, LDItem.FlagChild, null, new Vector2(42, 28), new Vector2(28, -30));
        flag.color = Color.white;
        flag.gameObject.SetActive(false);
        item.avatar = avatar;

        var badge = UIFactory.Panel(chip.transform, "RankBadge", new Vector2(58, 36), new Vector2(-76, 38), PlayScenePanels.Sun, 18, PlayScenePanels.Chocolate, 3);
        badge.raycastTarget = false;
        item.lbRank = UIFactory.Label(badge.transform, "lbRank", "", 24, new Vector2(56, 32), Vector2.Zero, Color.white, TextAnchor.MiddleCenter, PlayScenePanels.Chocolate);
        item.lbName = UIFactory.Label(chip.transform, "lbName", "", 24, new Vector2(112, 34), new Vector2(44, 24), PlayScenePanels.Sand);
        item.lbScore = UIFactory.Label(chip.transform, "lbScore", "", 36, new Vector2(112, 44), new Vector2(44, -18), Color.white,
            TextAnchor.MiddleCenter, PlayScenePanels.Chocolate);
        return item;
    }
}
