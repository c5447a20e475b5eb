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
    public const int LineCount = 12;
    public const float LineWidth = 18f;

    public static void Build()
    {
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
        outer.GetComponent<RectTransform>()!.Stretch();
        var outerImage = outer.AddComponent<Image>();
        outerImage.color = Color.clear;
        outer.AddComponent<Button>().onClick.AddListener(() => GamePlay.Instance.OuterClick());

        var container = UIFactory.Layer(canvas.transform, "GameContainer", new Vector3(0, -BoardDrop, 0));
        // The board's backing, behind the tiles: the turned board's 10 x 14 tiles and a margin.
        var backing = UIFactory.Panel(container.transform, "BoardBack", new Vector2(10.5f * TileSize, 14.5f * TileSize), Vector2.Zero,
            new Color(1f, 0.97f, 0.88f, 0.72f), 40, CartoonLook.Outline, 10);
        backing.raycastTarget = false;
        var backingScale = backing.gameObject.AddComponent<PetScale>();
        backingScale.wDh = DesignRatio;
        var panel = UIFactory.Layer(container.transform, "PetPanel");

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
            var mark = UIFactory.Element(panel.transform, "Corner" + marks[i].name, new Vector2(1, 1));
            var align = mark.AddComponent<AlignFixedPoint>();
            align.pointName = marks[i].side;
            align.movedDis = marks[i].distance;
            align.wDh = DesignRatio;
            corners[i] = mark.GetComponent<RectTransform>()!;
        }

        var template = UIFactory.Element(panel.transform, "PetTemplate", new Vector2(TileSize, TileSize));
        template.AddComponent<PetScale>().wDh = DesignRatio;
        template.SetActive(false);

        var lines = UIFactory.Layer(panel.transform, "Lines").AddComponent<LineManage>();
        for (int i = 0; i < LineCount; i++) lines.lstLine.Add(MakeLine(lines.transform, i));

        var cursorImage = UIFactory.Picture(panel.transform, "Cursor", Resources.Load<Sprite>("Pet/cursor"), new Vector2(TileSize * 1.12f, TileSize * 1.12f));
        cursorImage.gameObject.AddComponent<PetScale>().wDh = DesignRatio;
        cursorImage.gameObject.SetActive(false);

        var ui = board.AddComponent<UIPanel>();
        PetPairBand.Build(canvas.transform, ui);

        play.fourPoint = corners;
        play.petTemplate = template.GetComponent<RectTransform>();
        play.makeTile = MakeTile;
        play.petPanel = panel.transform;
        play.cursor = cursorImage.rectTransform;
        play.lineManager = lines;
        play.gameUI = ui;
        play.glowParent = panel.transform;
        play.gameContainer = container.transform;
        play.scaledWithTiles.Add(backingScale);
    }

    /// <summary>One path segment: an ink bar with a bright core, anchored at its bottom-left corner (square boxes, which turn with the panel).</summary>
    private static ConnectLine MakeLine(Transform parent, int index)
    {
        var go = new GameObject("Line" + index, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(LineWidth, LineWidth);
        var img = go.AddComponent<Image>();
        img.color = CartoonLook.Outline;
        img.raycastTarget = false;
        var core = UIFactory.Element(go.transform, "Core", Vector2.Zero);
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
        clip.Event(ConnectLine.ShowSeconds, nameof(ConnectLine.HideMe));
        animator.AddState(clip);
        line.animator = animator;
        go.SetActive(false);
        return line;
    }

    /// <summary>A tile: the tinted background that takes the press, the pet standing upright on it, the glow and the puff.</summary>
    public static PetItem MakeTile(Transform panel)
    {
        var go = new GameObject("Pet", panel);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(TileSize, TileSize);
        var bg = go.AddComponent<Image>();
        bg.sprite = Resources.Load<Sprite>("Pet/tile");
        var item = go.AddComponent<PetItem>();
        item.bgImage = bg;
        go.AddComponent<Button>().onClick.AddListener(item.ClickHandler);

        var glow = UIFactory.Picture(go.transform, "Glow", Resources.Load<Sprite>("Pet/glow"), new Vector2(TileSize * 1.15f, TileSize * 1.15f));
        glow.gameObject.SetActive(false);
        item.glow = glow.gameObject;
        var pet = UIFactory.Picture(go.transform, "ImgPet", null, new Vector2(TileSize * 0.9f, TileSize * 0.9f));
        pet.color = Color.white;
        // The quarter turn that undoes the panel's, so the pets stand upright.
        pet.transform.localEulerZ = 90;
        item.imgPet = pet;
        var puff = UIFactory.Picture(go.transform, "Blur", Resources.Load<Sprite>("Pet/puff"), new Vector2(TileSize * 1.1f, TileSize * 1.1f));
        puff.gameObject.SetActive(false);
        item.blur = puff.gameObject;
        return item;
    }
}

/// <summary>The band above the board with the run's labels.</summary>
public static class PetPairBand
{
    public static void Build(Transform canvas, UIPanel ui)
    {
        var band = UIFactory.Element(canvas, "Band", new Vector2(1040, 250));
        band.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(1040, 250), new Vector2(0, -20));
        var plate = band.AddComponent<Image>();
        plate.color = CartoonLook.Card;
        plate.cornerRadius = 50;
        plate.borderColor = CartoonLook.Outline;
        plate.borderWidth = 10;
        ui.lb_level = CartoonLook.InkLabel(band.transform, "Level", "LEVEL 1/11", 56, new Vector2(460, 90), new Vector2(-250, 50));
        ui.lb_score = CartoonLook.InkLabel(band.transform, "Score", "0", 72, new Vector2(460, 100), new Vector2(250, 50));
    }
}
