/*
 * Builds the pet-pair puzzle's scene in code and wires its pieces together by setting component
 * fields. The scene builder makes the camera, canvas and board first, then has the band class add
 * the top display and the hidden pause and end panel to the same UIPanel, and last hands the
 * finished pieces to GamePlay. GamePlay also receives the tile maker as a delegate, so tiles are
 * made on demand rather than here. Creation order on the canvas matters, since later siblings lie
 * over earlier ones.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The pet-pair puzzle's scene "BallConnectGame": a backdrop, the board container (scaled for
/// the screen's shape) holding the tile panel that the board turns a quarter, the corner marks,
/// the cursor, the pool of path segments, and the band at the top for the run's display.
/// </summary>
public static class PetPairScene
{
    public const string SceneName = "BallConnectGame";
    /// <summary>Side of the square tile template, in panel units, before the screen's shape scales it.</summary>
    public const float TileSize = 148f;
    /// <summary>The screen shape the tile size is designed for (9 : 16).</summary>
    public const float DesignRatio = 0.5625f;
    /// <summary>Where the board's centre sits below the canvas centre, leaving the band above it.</summary>
    public const float BoardDrop = 150f;
    /// <summary>
    /// Size of the fixed segment pool; Build makes this many up front and hands them over in
    /// LineManage's list.
    /// </summary>
    public const int LineCount = 12;
    /// <summary>
    /// Thickness of a segment in panel units, and also its starting length, so a fresh segment is a
    /// square.
    /// </summary>
    public const float LineWidth = 18f;

    /// <summary>
    /// Children go onto the canvas from back to front: backdrop, outer click area, board container,
    /// band, pause panel, popup. Moving one changes what covers it and what receives a press.
    /// GamePlay is added early but gets its references only at the end, once they all exist.
    /// </summary>
    public static void Build()
    {
        // The time scale is global, so a value left by an earlier scene would otherwise carry over
        // into this one.
        Time.timeScale = 1f;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromBytes(124, 203, 106);
        cam.transform.position = new Vector3(0, 0, -10);

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var back = Resources.Load<Sprite>("Pet/bgPet");
        if (back is not null)
            UIFactory.Picture(canvas.transform, "bgPet", back, CartoonLook.CoverSize(back, new Vector2(1600, 2400))).raycastTarget = false;

        var board = new GameObject("GamePlay");
        var play = board.AddComponent<GamePlay>();

        // Presses beside the tiles drop the selection.
        var outer = UIFactory.Element(canvas.transform, "OuterClick", Vector2.Zero);
        // Stretched over the whole canvas but created before the board container, so the tiles,
        // lying above it, get their presses first. The clear image is there to give the button a
        // surface to hit.
        outer.GetComponent<RectTransform>()!.Stretch();
        var outerImage = outer.AddComponent<Image>();
        outerImage.color = Color.clear;
        // The lambda looks up GamePlay.Instance when the press comes, not while the scene is being
        // built.
        outer.AddComponent<Button>().onClick.AddListener(() => GamePlay.Instance.OuterClick());

        var container = UIFactory.Layer(canvas.transform, "GameContainer", new Vector3(0, -BoardDrop, 0));
        // The board's backing, behind the tiles: the turned board's 10 x 14 tiles and a margin.
        var backing = UIFactory.Panel(container.transform, "BoardBack", new Vector2(10.5f * TileSize, 14.5f * TileSize), Vector2.Zero,
            new Color(1f, 0.97f, 0.88f, 0.72f), 40, CartoonLook.Outline, 10);
        // Must not take presses: it lies over OuterClick and would swallow those that land between
        // or beside the tiles.
        backing.raycastTarget = false;
        // Scaled by the same ratio as the tile template, so backing and tiles keep their
        // proportions. It hangs on the container and not on the panel, so it does not turn; its
        // size is therefore given for the turned board, 1554 x 2146 units.
        var backingScale = backing.gameObject.AddComponent<PetScale>();
        backingScale.wDh = DesignRatio;
        var panel = UIFactory.Layer(container.transform, "PetPanel");

        // The order Left, Right, Top, Bot is the index order GamePlay sees in fourPoint, so keep
        // it when editing the marks. Distances are in the panel's own axes before its quarter
        // turn: 14 tiles across (-1036 to 1036) and 10 tiles up (-740 to 740), which turn into the
        // 10 x 14 board on screen.
        var corners = new RectTransform[4];
        (string name, AlignFixedPoint.Point side, float distance)[] marks =
        [
            ("Left", AlignFixedPoint.Point.Left, -7 * TileSize),
            ("Right", AlignFixedPoint.Point.Right, 7 * TileSize),
            ("Top", AlignFixedPoint.Point.Top, 5 * TileSize),
            ("Bot", AlignFixedPoint.Point.Bot, -5 * TileSize),
        ];
        for (int i = 0; i < 4; i++)
        {
            // A 1 x 1 element without an image: only its position counts. AlignFixedPoint gets the
            // side, the signed distance and the design ratio to work from.
            var mark = UIFactory.Element(panel.transform, "Corner" + marks[i].name, new Vector2(1, 1));
            var align = mark.AddComponent<AlignFixedPoint>();
            align.pointName = marks[i].side;
            align.movedDis = marks[i].distance;
            align.wDh = DesignRatio;
            corners[i] = mark.GetComponent<RectTransform>()!;
        }

        // Carries a size and no picture. GamePlay gets its RectTransform, while PetScale adapts it
        // to the screen; MakeTile builds its tiles at the plain TileSize and adds no PetScale to
        // them.
        var template = UIFactory.Element(panel.transform, "PetTemplate", new Vector2(TileSize, TileSize));
        template.AddComponent<PetScale>().wDh = DesignRatio;
        template.SetActive(false);

        // The layer is a child of the panel, so the segments turn together with the tiles they
        // join.
        var lines = UIFactory.Layer(panel.transform, "Lines").AddComponent<LineManage>();
        for (int i = 0; i < LineCount; i++) lines.lstLine.Add(MakeLine(lines.transform, i));

        // Slightly larger than a tile, about 166 units against 148, so its edge shows around the
        // tile. It starts hidden.
        var cursorImage = UIFactory.Picture(panel.transform, "Cursor", Resources.Load<Sprite>("Pet/cursor"), new Vector2(TileSize * 1.12f, TileSize * 1.12f));
        cursorImage.gameObject.AddComponent<PetScale>().wDh = DesignRatio;
        cursorImage.gameObject.SetActive(false);

        var ui = board.AddComponent<UIPanel>();
        // Found by the name given to the backdrop above, so the two strings must match. The result
        // is null when the backdrop picture did not load and no such child was made.
        ui.bgPet = canvas.transform.Find("bgPet")?.GetComponent<Image>();
        PetPairBand.Build(canvas.transform, ui);
        PetPairBand.BuildPanel(canvas.transform, ui);
        // Instantiated last so that it lies over the band and the pause panel. The field stays
        // null if the template yields no object or no PopupYesNo.
        ui.popup = Prefabs.Instantiate(DialogTemplates.PopUpYesNo, canvas.transform)?.GetComponent<PopupYesNo>();

        play.fourPoint = corners;
        play.petTemplate = template.GetComponent<RectTransform>();
        play.makeTile = MakeTile;
        play.petPanel = panel.transform;
        play.cursor = cursorImage.rectTransform;
        play.lineManager = lines;
        play.gameUI = ui;
        play.glowParent = panel.transform;
        play.gameContainer = container.transform;
        // The backing is registered here because it stands outside the panel and would otherwise
        // be unknown to GamePlay as something that scales with the tiles.
        play.scaledWithTiles.Add(backingScale);
    }

    /// <summary>One path segment: an ink bar with a bright core, anchored at its bottom-left corner (square boxes, which turn with the panel).</summary>
    private static ConnectLine MakeLine(Transform parent, int index)
    {
        var go = new GameObject("Line" + index, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot in the bottom-left corner, a change of width or height grows the segment
        // to the right and upwards while that corner stays put.
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(LineWidth, LineWidth);
        var img = go.AddComponent<Image>();
        img.color = CartoonLook.Outline;
        img.raycastTarget = false;
        var core = UIFactory.Element(go.transform, "Core", Vector2.Zero);
        // Inset by 4 units on each side, so an 18-unit bar shows a 10-unit core within its
        // outline. Being stretched, the core follows when the bar is resized.
        core.GetComponent<RectTransform>()!.Stretch(4);
        var coreImage = core.AddComponent<Image>();
        coreImage.color = Color.FromBytes(255, 226, 74);
        coreImage.raycastTarget = false;

        var line = go.AddComponent<ConnectLine>();
        line.rect = rt;
        line.lineImg = img;
        line.initW = line.initH = LineWidth;
        var animator = go.AddComponent<Animator>();
        var clip = new AnimationClip(ConnectLine.ShowState, ConnectLine.ShowSeconds);
        // The event at the clip's very end calls HideMe by name, so a segment puts itself away
        // after ShowSeconds. The method has to stay on the ConnectLine that shares this object
        // with the animator.
        clip.Event(ConnectLine.ShowSeconds, nameof(ConnectLine.HideMe));
        animator.AddState(clip);
        line.animator = animator;
        // Pooled segments wait inactive until they are needed.
        go.SetActive(false);
        return line;
    }

    /// <summary>A tile: the tinted background that takes the press, the pet standing upright on it, the glow and the puff.</summary>
    public static PetItem MakeTile(Transform panel)
    {
        var go = new GameObject("Pet", panel);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the top-left corner in the panel's own axes, so a tile's position means
        // that corner and not its middle.
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(TileSize, TileSize);
        var bg = go.AddComponent<Image>();
        bg.sprite = Resources.Load<Sprite>("Pet/tile");
        var item = go.AddComponent<PetItem>();
        item.bgImage = bg;
        // The button sits on the same object as the background image, which is what a press hits;
        // the handler is bound to this tile's own PetItem.
        go.AddComponent<Button>().onClick.AddListener(item.ClickHandler);

        // Made without a sprite; whoever deals the tile has to assign one to imgPet. White leaves
        // that sprite's colours untinted.
        var pet = UIFactory.Picture(go.transform, "ImgPet", null, new Vector2(TileSize * 0.9f, TileSize * 0.9f));
        pet.color = Color.white;
        // The quarter turn that undoes the panel's, so the pets stand upright.
        pet.transform.localEulerZ = 90;
        item.imgPet = pet;
        // The hint glow rings the pet, over it (its middle is clear).
        var glow = UIFactory.Picture(go.transform, "Glow", Resources.Load<Sprite>("Pet/glow"), new Vector2(TileSize * 1.1f, TileSize * 1.1f));
        glow.gameObject.SetActive(false);
        item.glow = glow.gameObject;
        var puff = UIFactory.Picture(go.transform, "Blur", Resources.Load<Sprite>("Pet/puff"), new Vector2(TileSize * 1.1f, TileSize * 1.1f));
        puff.gameObject.SetActive(false);
        item.blur = puff.gameObject;
        return item;
    }
}

/// <summary>The band above the board and the run's panel: labels, bars, heart, hint, pause and sound, and the pause and end panel.</summary>
public static class PetPairBand
{
    /// <summary>
    /// Children are placed from the band's centre in two rows, y 78 and y -62. The half width is
    /// 520, and the sound button's right edge already reaches 456 + 60 = 516, so there is no room
    /// left on that side.
    /// </summary>
    public static readonly Vector2 BandSize = new(1040, 300);

    private static Image Icon(Transform parent, string name, string picture, Vector2 size, Vector2 at) =>
        UIFactory.Picture(parent, name, Resources.Load<Sprite>(picture), size, at);

    /// <summary>A round picture button.</summary>
    private static Button IconButton(Transform parent, string name, string picture, float size, Vector2 at, Action onClick)
    {
        var img = Icon(parent, name, picture, new Vector2(size, size), at);
        // Set explicitly because the button is pressed through this picture.
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Centres the fill on its parent frame; callers pass a size a little smaller than a bar's
    /// frame so that the rim stays visible. What is shown then depends on fillAmount, not on the
    /// width.
    /// </summary>
    private static Image Fill(Transform parent, string name, string picture, Vector2 size, FillMethod method)
    {
        var img = Icon(parent, name, picture, size, Vector2.Zero);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        return img;
    }

    /// <summary>
    /// Fills the references of the given UIPanel and binds the buttons to that instance. The texts
    /// set here, such as "0", "10" and "3", are only starting values.
    /// </summary>
    public static void Build(Transform canvas, UIPanel ui)
    {
        var band = UIFactory.Element(canvas, "Band", BandSize);
        // Anchored to the middle of the canvas's top edge and set 16 units below it, so the band
        // keeps to the top on any screen height.
        band.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), BandSize, new Vector2(0, -16));
        var plate = band.AddComponent<Image>();
        plate.color = CartoonLook.Card;
        plate.cornerRadius = 50;
        plate.borderColor = CartoonLook.Outline;
        plate.borderWidth = 10;
        var t = band.transform;

        ui.lb_level = CartoonLook.InkLabel(t, "Level", PetTexts.Level(1, Data.totalLevel), 54, new Vector2(400, 90), new Vector2(-290, 78));
        ui.lb_score = CartoonLook.InkLabel(t, "Score", "0", 78, new Vector2(340, 100), new Vector2(60, 78));
        ui.lb_score.color = CartoonLook.Ribbon;
        ui.lb_score.outlineColor = CartoonLook.Outline;
        IconButton(t, "BtnPause", "Pet/iconPause", 120, new Vector2(330, 78), ui.Pause);

        var sound = Icon(t, "SoundToggle", "Pet/iconSound", new Vector2(120, 120), new Vector2(456, 78));
        sound.raycastTarget = true;
        var mute = Icon(sound.transform, "Mute", "Pet/iconMute", new Vector2(120, 120), Vector2.Zero);
        var toggle = sound.gameObject.AddComponent<Toggle>();
        // The mute mark is the toggle's graphic, so "on" means muted.
        toggle.graphic = mute;
        // The state is set silently and before the listener is added, so building the band does
        // not trigger SoundClick. Code that only mirrors the stored setting needs the silent call
        // too, because the listener ignores the new value and calls SoundClick on every change.
        toggle.SetIsOnWithoutNotify(false);
        toggle.onValueChanged.AddListener(_ => ui.SoundClick());
        ui.soundToggle = toggle;

        // The clock: an icon and its bar.
        Icon(t, "Clock", "Pet/clock", new Vector2(84, 84), new Vector2(-462, -62));
        var clock = Icon(t, "ClockBar", "Pet/clockBar", new Vector2(330, 56), new Vector2(-246, -62));
        ui.img_realTime = Fill(clock.transform, "ClockFill", "Pet/clockFill", new Vector2(312, 38), FillMethod.Horizontal);

        // The energy bar with its multiplier label.
        var energy = Icon(t, "EnergyBar", "Pet/energyBar", new Vector2(230, 56), new Vector2(56, -62));
        var bar = energy.gameObject.AddComponent<EnergyBar>();
        bar.loadingImg = Fill(energy.transform, "EnergyFill", "Pet/energyFill", new Vector2(214, 38), FillMethod.Horizontal);
        bar.loadingImg.fillAmount = 0;
        var holder = UIFactory.Element(energy.transform, "ShowEner", new Vector2(110, 64), new Vector2(-40, 0));
        bar.lb_dd = UIFactory.Label(holder.transform, "Multiplier", "2X", 54, new Vector2(110, 64), Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        bar.showEner = holder;
        // Mirrors the holder's starting x of -40 to the other side of the bar's centre.
        bar.triplePos = new Vector2(40, 0);
        holder.SetActive(false);
        ui.energyBar = bar;

        // Hearts: the icon, its fill from the bottom, the count.
        var heart = Icon(t, "Heart", "Pet/heart", new Vector2(104, 104), new Vector2(254, -62));
        ui.img_lifeRemain = heart;
        ui.img_progressLifeRemain = Fill(heart.transform, "HeartFill", "Pet/heartFill", new Vector2(104, 104), FillMethod.Vertical);
        ui.lb_life = UIFactory.Label(heart.transform, "Count", "10", 46, new Vector2(100, 60), new Vector2(0, 4), Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        var beat = heart.gameObject.AddComponent<Animator>();
        // One beat: half a sine wave over 0.4 s takes the scale from 1 to 1.35 at 0.2 s and back
        // to 1. The clamp stops a late frame from pushing the sine below zero and leaving the
        // heart shrunken. The fill and the count are children, so they beat along.
        var steal = new AnimationClip("lifeSteal", 0.4f)
        {
            Pose = (go, time) => go.transform.localScale = Vector3.One * (1f + 0.35f * MathF.Sin(MathF.PI * Math.Clamp(time / 0.4f, 0f, 1f))),
        };
        beat.AddState(steal);
        ui.lifeImgControl = beat;

        // The hint button and its count.
        var hint = IconButton(t, "BtnHint", "Pet/hint", 116, new Vector2(420, -62), ui.Hint);
        ui.lb_numHint = UIFactory.Label(hint.transform, "Count", "3", 44, new Vector2(70, 56), new Vector2(38, -36), Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
    }

    /// <summary>
    /// One panel serves pause, game over and level cleared, told apart by the animator's clip
    /// names. It is built complete and then hidden, with references running both ways between it
    /// and the UIPanel.
    /// </summary>
    public static void BuildPanel(Transform canvas, UIPanel ui)
    {
        var root = UIFactory.Element(canvas, "PausePanel", Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        CartoonLook.Dimmer(root.transform);
        var card = CartoonLook.CardPanel(root.transform, "Card", new Vector2(860, 1080));
        var panel = root.AddComponent<PausePanel>();
        panel.uiPanel = ui;
        panel.lb_title = CartoonLook.TitleRibbon(card, PetTexts.Get("petPaused", "GAME PAUSED!"));
        var c = card.transform;
        panel.lb_status = CartoonLook.InkLabel(c, "Status", PetTexts.Get("petTakingBreak", "TAKING A BREAK?"), 58, new Vector2(760, 100), new Vector2(0, 330));
        panel.img = UIFactory.Picture(c, "Img", Resources.Load<Sprite>("Pet/origin"), panel.pauseSize, new Vector2(0, 110));
        panel.rectImg = panel.img.rectTransform;
        panel.origin = Resources.Load<Sprite>("Pet/origin");
        panel.des = Resources.Load<Sprite>("Pet/des");
        CartoonLook.Localize(CartoonLook.InkLabel(c, "ScoreCaption", "SCORE", 46, new Vector2(400, 70), new Vector2(0, -70)), "score", "Score", upperCase: true);
        panel.lb_score = UIFactory.Label(c, "Score", "0", 96, new Vector2(600, 120), new Vector2(0, -150), CartoonLook.Ribbon,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        panel.lb_bestScore = UIFactory.Picture(c, "NewBest", Resources.Load<Sprite>("Pet/newBest"), new Vector2(300, 138), new Vector2(250, -40)).gameObject;
        panel.lb_bestScore.SetActive(false);

        const float row = -380;
        panel.btnRePlay = IconButton(c, "BtnRePlay", "Pet/iconReplay", 160, new Vector2(-185, row), ui.Restart).GetComponent<RectTransform>();
        panel.btnHome = IconButton(c, "BtnHome", "Pet/iconHome", 160, new Vector2(0, row), ui.Home).GetComponent<RectTransform>();
        // Resume and Next occupy the same place, so only one of them may be visible at a time.
        // Both are handed over as game objects, which lets the panel switch them on and off.
        panel.btnResume = IconButton(c, "BtnResume", "Pet/iconPlay", 160, new Vector2(185, row), ui.Resume).gameObject;
        panel.btnNext = IconButton(c, "BtnNext", "Pet/iconNext", 160, new Vector2(185, row), ui.NextLevel).gameObject;

        // The panel's clips: it pops in; the end panels' clips start the score count-up.
        var trigger = root.AddComponent<ScoreCountTrigger>();
        trigger.p = panel;
        var animator = root.AddComponent<Animator>();
        // Scales the card and ignores the object passed in, so the dimmer behind it keeps covering
        // the screen. The curve eases out from 0.7 to 1: at 0.15 s, k is 0.5 and the scale is 0.7
        // + 0.3 * 0.75 = 0.925.
        Action<GameObject, float> pop = (_, time) =>
        {
            float k = Math.Clamp(time / 0.3f, 0f, 1f);
            card.transform.localScale = Vector3.One * (0.7f + 0.3f * (1f - (1f - k) * (1f - k)));
        };
        animator.AddState(new AnimationClip("pauseGame", 0.3f) { Pose = pop });
        foreach (var name in new[] { "gameover", "levelCleared" })
        {
            var clip = new AnimationClip(name, 0.5f) { Pose = pop };
            // Fires at 0.35 s, just after the pop has ended at 0.3 s, so the count starts on a
            // card at full size. The clip lasts 0.5 s to leave room for it.
            clip.Event(0.35f, nameof(ScoreCountTrigger.kkddd));
            animator.AddState(clip);
        }
        panel.control = animator;
        ui.pausePanel = panel;
        root.SetActive(false);
    }
}
