/*
 * Builds the tournament screens in code and wires them to a TournamentPanel component, which
 * receives the button clicks and holds references to the parts that change later. BuildPanel
 * creates the component first, because the helpers need it for handlers and fields, then adds the
 * card's parts through FirstView, Board, Row and BestPlate. The layer ends up hidden, with the
 * first view as the part that shows when it opens. BuildGame is separate: it lays out the classic
 * play scene and takes away its save buttons. Offsets are measured from the middle of the parent.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The tournament panel over the main menu (its own canvas): the Daily, Weekly and Monthly
/// buttons, a first view, a board of ten rows with the own row under it, the player's weekly and
/// monthly bests, Play and Close; and the tournament game "HDOriginGamePlay1Tournament", the
/// classic play scene.
/// </summary>
public static class TournamentScenes
{
    /// <summary>
    /// Taken from TournamentPanel, so the name registered for the scene and the name the panel
    /// holds cannot drift apart.
    /// </summary>
    public const string SceneName = TournamentPanel.TournamentScene;
    /// <summary>
    /// Also sets where the own row goes. With 10 rows its centre is 380 - 760 - 34 = -414 and its
    /// lower edge -449, only 16 above the best-score plates, so another row needs a new layout.
    /// </summary>
    public const int Rows = 10;
    private static readonly Vector2 CardSize = new(960, 1580);
    private static readonly Vector2 RowSize = new(860, 70);
    /// <summary>
    /// Row height 70 plus a gap of 6.
    /// </summary>
    private const float RowStep = 76;
    private const float FirstRowY = 380;

    public static readonly Color TypeOn = CartoonLook.Ribbon;
    public static readonly Color TypeOff = CartoonLook.Plain;

    /// <summary>The tournament game: a classic game; the end panel and the save rule read the tournament flag.</summary>
    public static void BuildGame()
    {
        // Must run first, since the loop below searches buttons that already exist. The two
        // spellings are the bar's btnSave and the pause card's BtnSave; the card is built
        // inactive, hence the true passed to the search.
        PlayScenes.BuildClassic();
        // A tournament game is not saved: its save button would do nothing.
        foreach (var b in EngineObject.FindObjectsOfType<Button>(true))
            if (b.gameObject.name is "btnSave" or "BtnSave" && b.GetComponentInParent<PanelSaveGame>() == null)
                b.gameObject.SetActive(false);
    }

    /// <summary>The panel, hidden, with its dialog, on a canvas of its own above the menu.</summary>
    public static TournamentPanel BuildPanel(int sortingOrder = 38)
    {
        var canvasObject = new GameObject("TournamentScreen");
        canvasObject.AddComponent<Canvas>().sortingOrder = sortingOrder;
        // The component sits on the canvas object, not on the layer that gets hidden, so it stays
        // active while the panel is closed.
        var tp = canvasObject.AddComponent<TournamentPanel>();
        tp.avatarList = AccountScreens.AvatarHolder(canvasObject);
        tp.flagList = AccountScreens.FlagHolder(canvasObject);

        var root = UIFactory.Layer(canvasObject.transform, "TournamentPanel");
        CartoonLook.Dimmer(root.transform);
        var card = CartoonLook.CardPanel(root.transform, "Card", CardSize, new Vector2(0, -30));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, ""), "tournament", "Tournament");
        var t = card.transform;

        // The three boards.
        (string name, string key, string caption, Action click)[] types =
        [
            ("BtnDaily", "tournamentDaily", "Daily", tp.ShowLeaderboardTournamentDaily),
            ("BtnWeekly", "tournamentWeekly", "Weekly", tp.ShowLeaderboardTournamentWeekly),
            ("BtnMonthly", "tournamentMonthly", "Monthly", tp.ShowLeaderboardTournamentMonthly),
        ];
        // Same order as the table above: 0 daily, 1 weekly, 2 monthly.
        tp.typeButtons = new Button[types.Length];
        var captions = new List<Text>();
        // The middle button is at x 0 and the others at -308 and 308; with a width of 296 that
        // leaves 12 between neighbours.
        for (int i = 0; i < types.Length; i++)
        {
            var b = CartoonLook.ChunkyButton(t, types[i].name, types[i].caption, new Vector2(296, 110), new Vector2((i - 1) * 308, 600),
                TypeOff, types[i].click, types[i].key);
            // A button without a caption is left out, so this list can be shorter than typeButtons
            // and its indexes need not match.
            if (UIFactory.CaptionOf(b) is { } caption) captions.Add(caption);
            tp.typeButtons[i] = b;
        }
        // Called after the loop so that it gets the captions together.
        SharedCaptionSize.Keep(card.gameObject, 46, captions.ToArray());
        tp.lbBoardTitle = CartoonLook.InkLabel(t, "lbBoardTitle", "", 50, new Vector2(820, 64), new Vector2(0, 500));

        tp.leaderboardPanel = Board(tp, t);
        tp.leaderboardPanel.SetActive(false);
        tp.firstImpressionScreen = FirstView(tp, t);

        // Created after the board and the first view, so as a later sibling it is drawn over them.
        var loading = UIFactory.Panel(t, "Loading", new Vector2(460, 110), new Vector2(0, 60), PlayScenePanels.Night.WithAlpha(0.85f), 40, PlayScenePanels.Sand, 5);
        loading.raycastTarget = false;
        CartoonLook.Localize(UIFactory.Label(loading.transform, "Text", "", 50, new Vector2(440, 90), Vector2.Zero, Color.white), "loading", "Loading...");
        loading.gameObject.SetActive(false);
        tp.loadingObj = loading.gameObject;

        // The player's bests of the running week and month.
        tp.lbWeeklyBestScore = BestPlate(t, "WeeklyBest", "tournamentWeeklyBest", "Weekly best", new Vector2(-225, -525));
        tp.lbMonthlyBestScore = BestPlate(t, "MonthlyBest", "tournamentMonthlyBest", "Monthly best", new Vector2(225, -525));

        CartoonLook.ChunkyButton(t, "BtnPlay", "Play", new Vector2(420, 140), new Vector2(-225, -690), CartoonLook.Go, tp.playTournament, "tournamentPlay");
        CartoonLook.ChunkyButton(t, "BtnClose", "Close", new Vector2(420, 140), new Vector2(225, -690), CartoonLook.Stop, tp.ClosePanel, "close");

        tp.panel = root;
        root.SetActive(false);
        // Parented to the canvas rather than to the layer, so hiding the panel does not hide the
        // dialog, and added last so that it comes out on top.
        tp.yn = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, canvasObject.transform);
        return tp;
    }

    /// <summary>What the panel shows before a board is chosen.</summary>
    private static GameObject FirstView(TournamentPanel tp, Transform card)
    {
        var view = UIFactory.Element(card, "FirstView", new Vector2(860, 900), new Vector2(0, 40));
        var dino = Resources.Load<Sprite>("Characters/dino");
        // Without the picture the view is still complete, as the text and button have fixed
        // places.
        if (dino is not null) UIFactory.Picture(view.transform, "Dino", dino, new Vector2(360, 294), new Vector2(0, 250));
        var intro = CartoonLook.InkLabel(view.transform, "Intro", "", 46, new Vector2(800, 250), new Vector2(0, -30));
        CartoonLook.Localize(intro, "tournamentIntro",
            "Play a classic game: your best score of the day, the week and the month enters each tournament.");
        CartoonLook.ChunkyButton(view.transform, "BtnShowBoards", "See the boards", new Vector2(700, 130), new Vector2(0, -280),
            CartoonLook.Ribbon, tp.ShowLeaderboardTournament, "tournamentSeeBoards");
        return view;
    }

    /// <summary>Ten rows, the note of an empty board and the own row.</summary>
    private static GameObject Board(TournamentPanel tp, Transform card)
    {
        // Centred on the card, so row offsets read the same in card coordinates.
        var board = UIFactory.Element(card, "Board", new Vector2(900, 900), new Vector2(0, 0));
        var b = board.transform;
        tp.tournamentItems = new TournamentItem[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var face = i % 2 == 0 ? PlayScenePanels.Sand : PlayScenePanels.Sand.WithAlpha(0.55f);
            // Row1 is at y 380 and Row10 at 380 - 9 * 76 = -304. Rows start hidden and have no
            // text until the panel fills them.
            tp.tournamentItems[i] = Row(tp, b, "Row" + (i + 1), new Vector2(0, FirstRowY - i * RowStep), face, i < 3 ? Medal(i) : null);
            tp.tournamentItems[i].gameObject.SetActive(false);
        }
        // Lies across the places of the third and fourth rows (y 228 and 152), so it should show
        // only while the rows are hidden.
        var empty = CartoonLook.InkLabel(b, "EmptyBoard", "", 46, new Vector2(800, 140), new Vector2(0, 200));
        CartoonLook.Localize(empty, "tournamentEmpty", "No scores yet: play and be the first!");
        empty.gameObject.SetActive(false);
        tp.emptyBoard = empty.gameObject;

        // The extra 34 sets the own row apart from the list, leaving a gap of 40 instead of 6.
        var own = Row(tp, b, "PlayerRank", new Vector2(0, FirstRowY - Rows * RowStep - 34), PlayScenePanels.Sun, null, own: true);
        own.gameObject.SetActive(false);
        tp.playerRank = own;
        return board;
    }

    /// <summary>
    /// Place counts from 0. Anything but 0 and 1 gets the third colour, so the caller must pass
    /// only the first three places.
    /// </summary>
    private static Color Medal(int place) => place switch
    {
        0 => Color.FromBytes(244, 196, 48),
        1 => Color.FromBytes(192, 198, 206),
        _ => Color.FromBytes(205, 127, 50),
    };

    /// <summary>
    /// Lays out rank, flag, name and score from left to right, each x derived from the one before.
    /// </summary>
    private static TournamentItem Row(TournamentPanel tp, Transform parent, string name, Vector2 at, Color face, Color? medal, bool own = false)
    {
        var plate = UIFactory.Panel(parent, name, RowSize, at, face, 30, own ? CartoonLook.Outline : null, own ? 5 : 0);
        plate.raycastTarget = false;
        var item = plate.gameObject.AddComponent<TournamentItem>();
        item.tournamentPanel = tp;
        // The own row gets a wider rank box, and the name pays for it: rankX is -260 instead of
        // -365, and the name is 256 wide instead of 466.
        float rankWidth = own ? 300 : 90;
        float rankX = -RowSize.X / 2 + 20 + rankWidth / 2;
        // The disc goes in before the rank label and shares its centre, so the number is drawn on
        // top of it.
        if (medal is { } m)
        {
            var disc = UIFactory.Panel(plate.transform, "Medal", new Vector2(58, 58), new Vector2(rankX, 0), m, 29, CartoonLook.Outline, 3);
            disc.raycastTarget = false;
        }
        item.lbRank = UIFactory.Label(plate.transform, "lbRank", "", 38, new Vector2(rankWidth, 60), new Vector2(rankX, 0), CartoonLook.Ink);
        float flagX = rankX + rankWidth / 2 + 40;
        var flag = UIFactory.Picture(plate.transform, "flag", null, new Vector2(60, 40), new Vector2(flagX, 0));
        flag.color = Color.white;
        // Hidden because it has no sprite yet and would show as a plain white box.
        flag.gameObject.SetActive(false);
        item.flag = flag;
        float nameLeft = flagX + 44;
        // Ends the name at x 230 whatever the rank width, keeping it beside the score column.
        float nameWidth = RowSize.X / 2 - 200 - nameLeft;
        item.lbName = UIFactory.Label(plate.transform, "lbName", "", 36, new Vector2(nameWidth, 60), new Vector2(nameLeft + nameWidth / 2, 0),
            CartoonLook.Ink, TextAnchor.MiddleLeft);
        item.lbScore = UIFactory.Label(plate.transform, "lbScore", "", 40, new Vector2(190, 60), new Vector2(RowSize.X / 2 - 110, 0),
            Color.white, TextAnchor.MiddleRight, CartoonLook.Outline);
        return item;
    }

    /// <summary>
    /// Returns only the value label, the part that changes; the caption is localized here. The
    /// value reads 0 until the panel writes a score.
    /// </summary>
    private static Text BestPlate(Transform card, string name, string key, string caption, Vector2 at)
    {
        var plate = UIFactory.Panel(card, name, new Vector2(420, 120), at, PlayScenePanels.Sand, 36, CartoonLook.Outline, 5);
        plate.raycastTarget = false;
        CartoonLook.Localize(CartoonLook.InkLabel(plate.transform, "Caption", "", 34, new Vector2(400, 44), new Vector2(0, 28)), key, caption);
        return UIFactory.Label(plate.transform, "Value", "0", 46, new Vector2(400, 56), new Vector2(0, -22), Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
    }
}
