using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The side bar of the play scenes: a plate across the top with the mode and skill, the score,
/// and the pause and save buttons; Zoved below its left end and the rows-to-go plate below its
/// right end. Above everything, on a canvas of their own: the pause card, the settings panel,
/// the save panel and the scene's OK and Yes/No dialogs.
/// </summary>
public static class SideBarScene
{
    /// <summary>Drawn below the play scene's panels (continue offer, end panel).</summary>
    public const int BarOrder = 9;
    /// <summary>Drawn above everything else.</summary>
    public const int ScreensOrder = 30;
    public static readonly Vector2 BarSize = new(1060, 226);
    /// <summary>The column left of the score plate that holds the mode and skill names, from the plate's left edge.</summary>
    public const float ModeColumnWidth = 212, ModeColumnCentre = 118;
    /// <summary>How far down from the top of the screen the bar reaches, in canvas units.</summary>
    public static float BarBottomFromTop => -SideBar.BannerHiddenY + BarSize.Y / 2 + 2;
    /// <summary>Number of save slots the panel offers (the profile keeps slots 0 to 5 itself).</summary>
    public const int SaveSlots = 6;

    private static readonly Vector2 TopLeft = new(0, 1), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>Builds the bar and its screens; the score panel goes into <see cref="SideBar.BGHolder"/> afterwards.</summary>
    public static SideBar Build()
    {
        var barCanvas = new GameObject("SideBar");
        barCanvas.AddComponent<Canvas>().sortingOrder = BarOrder;
        var bar = barCanvas.AddComponent<SideBar>();
        // The strip registers itself with the bar when it starts.
        RewardPanels.BuildStrip(barCanvas.transform);

        BuildPlate(bar, barCanvas.transform);
        BuildZoved(bar, barCanvas.transform);
        BuildRowsToGo(bar, barCanvas.transform);

        var screens = new GameObject("SideBarScreens");
        screens.AddComponent<Canvas>().sortingOrder = ScreensOrder;
        var settings = DialogTemplates.CreateSettings(screens.transform, isInGameplay: true);
        BuildPauseCard(bar, screens.transform, settings);
        if (settings != null) settings.transform.SetAsLastSibling();
        bar.settingsPanel = settings;
        bar.GameSavePanel = BuildSavePanel(bar, screens.transform).gameObject;
        bar.ok = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, screens.transform);
        bar.yn = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, screens.transform);
        bar.okPopUp = bar.ok?.gameObject;
        bar.yesNoPopUp = bar.yn?.gameObject;
        return bar;
    }

    /// <summary>The scene's save coordinator, pointed at the bar.</summary>
    public static GameManage AddGameManage(SideBar bar)
    {
        var manage = new GameObject("GameManage").AddComponent<GameManage>();
        manage.sideBar = bar;
        return manage;
    }

    // ---- the plate ---------------------------------------------------------------------------

    private static void BuildPlate(SideBar bar, Transform canvas)
    {
        var plate = UIFactory.Panel(canvas, "BGHolder", BarSize, Vector2.Zero,
            PlayScenePanels.Night.WithAlpha(0.86f), 56, PlayScenePanels.Sun, 6);
        Anchor(plate, new Vector2(0.5f, 1), new Vector2(0, SideBar.BannerHiddenY));
        bar.BGHolder = plate.gameObject;
        var t = plate.transform;

        bar.img_modeGame = Icon(t, "img_modeGame", new Vector2(112, 112), new Vector2(88, 36));
        bar.img_skill = Icon(t, "img_skill", new Vector2(84, 84), new Vector2(186, 30));
        // The mode and skill names keep to the plate's left column, clear of the score plate
        // (600 wide at the centre), so a long name shrinks in its box instead of running under it.
        var column = new Vector2(ModeColumnWidth, 0);
        bar.lb_modeGame = Anchor(UIFactory.Label(t, "lb_modeGame", "", 32, column with { Y = 44 }, Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, PlayScenePanels.Chocolate), Left, new Vector2(ModeColumnCentre, -50));
        bar.lb_skill = Anchor(UIFactory.Label(t, "lb_skill", "", 30, column with { Y = 38 }, Vector2.Zero, PlayScenePanels.Sand),
            Left, new Vector2(ModeColumnCentre, -88));

        var pause = RoundButton(t, "btnPause", new Vector2(-180, 0), PlayScenePanels.Lagoon, PlayScenePanels.LagoonDark, bar.PauseGameClick);
        PauseMark(pause.transform);
        var play = RoundButton(t, "btnPlay", new Vector2(-180, 0), PlayScenePanels.Leaf, PlayScenePanels.LeafDark, bar.ResumeGameClick);
        PlayMark(play.transform);
        play.gameObject.SetActive(false);
        bar.btnPause = pause.gameObject;
        bar.btnPlay = play.gameObject;
        var save = RoundButton(t, "btnSave", new Vector2(-66, 0), PlayScenePanels.Sun, PlayScenePanels.Chocolate, bar.SaveGameClick);
        SaveMark(save.transform);
    }

    private static Image Icon(Transform parent, string name, Vector2 size, Vector2 fromLeft)
    {
        var img = UIFactory.Picture(parent, name, null, size);
        img.color = Color.white;
        return Anchor(img, Left, fromLeft);
    }

    private static Button RoundButton(Transform parent, string name, Vector2 fromRight, Color face, Color rim, Action onClick)
    {
        var b = UIFactory.Button(parent, name, "", new Vector2(100, 100), Vector2.Zero, face, Color.white, 50, onClick, 40, rim, 6);
        return Anchor(b, Right, fromRight);
    }

    private static void Mark(Transform parent, string name, Vector2 size, Vector2 offset, Color color, float radius = 4, float angle = 0)
    {
        var p = UIFactory.Panel(parent, name, size, offset, color, radius);
        p.raycastTarget = false;
        p.transform.localEulerZ = angle;
    }

    private static void PauseMark(Transform button)
    {
        Mark(button, "BarLeft", new Vector2(16, 48), new Vector2(-13, 0), Color.white, 5);
        Mark(button, "BarRight", new Vector2(16, 48), new Vector2(13, 0), Color.white, 5);
    }

    /// <summary>A triangle pointing right, drawn as narrowing slices.</summary>
    private static void PlayMark(Transform button)
    {
        const int slices = 9;
        const float width = 40, height = 48;
        for (int i = 0; i < slices; i++)
        {
            float h = height * (1f - (i + 0.5f) / slices);
            Mark(button, "Slice" + i, new Vector2(width / slices + 1, h), new Vector2(-width / 2 + 4 + i * width / slices, 0), Color.white, 0);
        }
    }

    /// <summary>A little floppy disk.</summary>
    private static void SaveMark(Transform button)
    {
        Mark(button, "Disk", new Vector2(50, 50), Vector2.Zero, PlayScenePanels.Chocolate, 6);
        Mark(button, "Shutter", new Vector2(26, 16), new Vector2(2, 15), PlayScenePanels.Sand, 2);
        Mark(button, "Label", new Vector2(36, 20), new Vector2(0, -11), Color.white, 3);
    }

    // ---- Zoved --------------------------------------------------------------------------------

    /// <summary>Zoved's pictures: resting, blinking and two talking mouths (the wide one also waves).</summary>
    private sealed record ZovedPoses(Sprite? Idle, Sprite? Blink, Sprite? Talk, Sprite? Shout)
    {
        public static ZovedPoses Load() => new(
            Resources.Load<Sprite>("Characters/Zoved/idle"), Resources.Load<Sprite>("Characters/Zoved/blink"),
            Resources.Load<Sprite>("Characters/Zoved/talk0"), Resources.Load<Sprite>("Characters/Zoved/talk1"));

        /// <summary>The mouth while he calls a combo: it flaps for the length of the call, then rests.</summary>
        public Sprite? Talking(float t) => t >= 1.4f ? Idle : ((int)(t / 0.11f) % 4) switch { 0 or 2 => Shout, 1 => Talk, _ => Idle };
    }

    /// <summary>Zoved, a round little lizard below the bar's left end, with the word balloon he announces combos in.</summary>
    private static void BuildZoved(SideBar bar, Transform canvas)
    {
        var zoved = UIFactory.Layer(canvas, "Zoved");
        var poses = ZovedPoses.Load();
        var body = Anchor(UIFactory.Picture(zoved.transform, "Body", poses.Idle, new Vector2(190, 190)), TopLeft, new Vector2(100, -374));

        // The balloon's picture is 700 x 180 with its tail on the left; the caption sits in its round part.
        var bubble = UIFactory.Picture(zoved.transform, "SpeechBox", Resources.Load<Sprite>("Characters/Zoved/balloon"), new Vector2(610, 157));
        Anchor(bubble, TopLeft, new Vector2(478, -382));
        var caption = UIFactory.Picture(bubble.transform, "textBoxContent", null, new Vector2(500, 107), new Vector2(19, 3));
        caption.color = Color.white;
        bubble.gameObject.SetActive(false);
        bar.textBoxContent = caption;

        var anim = zoved.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Zoved_Idle", 2.4f, loop: true)
        {
            Pose = (go, t) =>
            {
                float breathe = 1f + 0.035f * MathF.Sin(t / 2.4f * MathF.Tau);
                body.transform.localScale = new Vector3(1f, breathe, 1f);
                body.sprite = t is >= 2.0f and < 2.14f ? poses.Blink : poses.Idle;
                bubble.gameObject.SetActive(false);
            },
        });
        anim.AddState(new AnimationClip(SideBar.ZovedTalking, 1.8f) { Next = "Zoved_Idle", Pose = (go, t) => TalkPose(body, bubble, poses, t) });
        anim.AddState(new AnimationClip(SideBar.ZovedShowOff, 0.8f)
        {
            Pose = (go, t) =>
            {
                bubble.gameObject.SetActive(false);
                body.sprite = poses.Shout;
                float k = Mathf.Clamp01(t / 0.8f);
                body.transform.localEulerZ = 25f * k;
                go.transform.localPosition = new Vector3(-420f * k * k, 60f * MathF.Sin(k * MathF.PI), 0);
            },
        });
        anim.defaultState = "Zoved_Idle";
        bar.zovedControl = anim;
    }

    /// <summary>Zoved hops as he speaks; the balloon pops up and stays for a moment.</summary>
    private static void TalkPose(Image body, Image bubble, ZovedPoses poses, float t)
    {
        float hop = t < 0.6f ? MathF.Abs(MathF.Sin(t / 0.6f * 2f * MathF.PI)) : 0f;
        body.transform.localScale = new Vector3(1f + 0.08f * hop, 1f + 0.14f * hop, 1f);
        body.sprite = poses.Talking(t);
        bool showing = t < 1.6f;
        bubble.gameObject.SetActive(showing);
        float pop = Mathf.Clamp01(t / 0.15f);
        bubble.transform.localScale = new Vector3(pop, pop, 1f);
    }

    // ---- rows to go -------------------------------------------------------------------------

    /// <summary>
    /// The rows-to-go plate of timer games, low on the right between the limit line and the clock
    /// house, where no egg ever is (the top of a timer field is full of them).
    /// </summary>
    private static void BuildRowsToGo(SideBar bar, Transform canvas)
    {
        var size = new Vector2(200, 120);
        var root = Anchor(UIFactory.Element(canvas, "RowToGoTimer", size), BottomRight, new Vector2(-118, 300));
        var timer = root.AddComponent<RowToGoTimer>();
        var holder = UIFactory.Panel(root.transform, "Holder", size, Vector2.Zero,
            PlayScenePanels.Night.WithAlpha(0.62f), 32, PlayScenePanels.Sun, 4);
        holder.raycastTarget = false;
        // Tall enough for two lines, so a long translation breaks instead of shrinking.
        var caption = UIFactory.Label(holder.transform, "Caption", "", 24, new Vector2(184, 56), new Vector2(0, 28), PlayScenePanels.Sand);
        CartoonLook.Localize(caption, "rowsToGo", "Rows to go");
        timer.lb_numRowRemain = UIFactory.Label(holder.transform, "lb_numRowRemain", "", 52, new Vector2(184, 58), new Vector2(0, -30),
            Color.white, TextAnchor.MiddleCenter, PlayScenePanels.Chocolate);
        bar.rowTogo = timer;
    }

    // ---- screens above everything -----------------------------------------------------------

    private static void BuildPauseCard(SideBar bar, Transform screens, GameSetting? settings)
    {
        var layer = UIFactory.Layer(screens, "PauseLayer");
        // The dim stops below the bar, so the bar's own buttons (resume among them) still work
        // while the card is up.
        var dim = CartoonLook.Dimmer(layer.transform).rectTransform;
        dim.pivot = new Vector2(0.5f, 0f);
        dim.sizeDelta = new Vector2(0, -BarBottomFromTop);
        var card = CartoonLook.CardPanel(layer.transform, "Panel", new Vector2(760, 900));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, ""), "paused", "Paused");
        var size = new Vector2(580, 130);
        CartoonLook.ChunkyButton(card.transform, "BtnResume", "Resume", size, new Vector2(0, 210), CartoonLook.Go, bar.ResumeGameClick, "resume");
        CartoonLook.ChunkyButton(card.transform, "BtnSave", "Save Game", size, new Vector2(0, 50), PlayScenePanels.Sun, bar.SaveGameClick, "saveGame");
        CartoonLook.ChunkyButton(card.transform, "BtnSettings", "Settings", size, new Vector2(0, -110), CartoonLook.Plain, () =>
        {
            if (settings != null) settings.gameObject.SetActive(true);
        }, "settings");
        CartoonLook.ChunkyButton(card.transform, "BtnMenu", "Menu", size, new Vector2(0, -270), CartoonLook.Stop, bar.NewGameClick, "menu");
        layer.SetActive(false);
        bar.lbPauseText = layer;
    }

    private static PanelSaveGame BuildSavePanel(SideBar bar, Transform screens)
    {
        var root = UIFactory.Layer(screens, "PanelSaveGame");
        root.SetActive(false);
        var panel = root.AddComponent<PanelSaveGame>();
        panel.sideBar = bar;
        CartoonLook.Dimmer(root.transform);

        // The slot list.
        const float rowStep = 178;
        var listHeight = 300 + SaveSlots * rowStep;
        var list = CartoonLook.CardPanel(root.transform, "panelChoose", new Vector2(920, listHeight));
        CartoonLook.Localize(CartoonLook.TitleRibbon(list, ""), "saveGame", "Save Game");
        var buttons = new slotButton[SaveSlots];
        float top = listHeight / 2 - 150 - rowStep / 2 + 20;
        for (int k = 0; k < SaveSlots; k++) buttons[k] = SlotButton(list.transform, k, new Vector2(0, top - k * rowStep));
        CartoonLook.ChunkyButton(list.transform, "BtnCancel", "Cancel", new Vector2(380, 120), new Vector2(0, -listHeight / 2 + 95),
            CartoonLook.Stop, panel.CancelClick, "cancel");
        panel.slotButton = buttons;
        panel.panelChoose = list.gameObject;

        // The name step.
        // Tall enough to cover the pause card behind it.
        var name = CartoonLook.CardPanel(root.transform, "inputNamePanel", new Vector2(900, 940));
        CartoonLook.Localize(CartoonLook.TitleRibbon(name, ""), "saveGame", "Save Game");
        var field = ControlFactory.InputField(name.transform, "ipNameSave", new Vector2(760, 130), new Vector2(0, 90), PanelSaveGame.DefaultName,
            characterLimit: 24, fontSize: 58);
        panel.ipNameSave = field;
        panel.lbNameSave = field.textComponent;
        CartoonLook.ChunkyButton(name.transform, "BtnSave", "Save", new Vector2(380, 130), new Vector2(-200, -200), CartoonLook.Go, panel.OkSaveGame, "save");
        CartoonLook.ChunkyButton(name.transform, "BtnCancel", "Cancel", new Vector2(380, 130), new Vector2(200, -200), CartoonLook.Stop, panel.CancelClick, "cancel");
        name.gameObject.SetActive(false);
        panel.inputNamePanel = name.gameObject;
        return panel;
    }

    /// <summary>A save slot's face: its number, its name and its date (the menu's load list uses it too).</summary>
    internal static slotButton SlotButton(Transform parent, int k, Vector2 offset)
    {
        var face = UIFactory.Panel(parent, "Slot" + k, new Vector2(800, 156), offset, Color.white, 40, PlayScenePanels.Chocolate, 6);
        var button = face.gameObject.AddComponent<Button>();
        var badge = UIFactory.Panel(face.transform, "Number", new Vector2(100, 100), new Vector2(-320, 0), PlayScenePanels.Sun, 50, PlayScenePanels.Chocolate, 5);
        badge.raycastTarget = false;
        UIFactory.Label(badge.transform, "Text", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, new Vector2(90, 90), Vector2.Zero,
            Color.white, TextAnchor.MiddleCenter, PlayScenePanels.Chocolate);
        var slot = face.gameObject.AddComponent<slotButton>();
        slot.btn = button;
        slot.myImage = face;
        slot.id = k;
        slot.lbTitle = UIFactory.Label(face.transform, "lbTitle", "", 52, new Vector2(600, 70), new Vector2(60, 28), PlayScenePanels.Chocolate, TextAnchor.MiddleLeft);
        slot.lbDes = UIFactory.Label(face.transform, "lbDes", "", 34, new Vector2(600, 48), new Vector2(60, -38), PlayScenePanels.Chocolate.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        button.onClick.AddListener(slot.ClickMe);
        return slot;
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Anchors an element at a point of its parent, its centre at <paramref name="centre"/> from there.</summary>
    private static T Anchor<T>(T element, Vector2 anchor, Vector2 centre) where T : class
    {
        var go = element as GameObject ?? (element as Component)!.gameObject;
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = centre;
        return element;
    }
}
