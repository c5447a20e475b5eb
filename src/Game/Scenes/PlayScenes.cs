using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The egg-shooter play scenes: one layout for the four modes, shared by the HD and origin
/// art variants. World space: the screen's bottom edge stays at y = -5 for every field
/// width; the scene places the walls, markers and zoom for a 9-column field.
/// </summary>
public static class PlayScenes
{
    // Heights of the field's markers, in the order the field needs them (creation point above
    // slow point above slowest point above limit line).
    public const float CREATION_Y = 8.3f;
    public const float SLOW_Y = -0.2f;
    public const float SLOWEST_Y = -1.6f;
    public const float LIMIT_Y = -2.6f;
    public const float TIMER_TOP_LIMIT_Y = 6.0f;
    public const float TIMER_LOWEST_LIMIT_Y = -0.5f;
    /// <summary>World height of the field's first generated row.</summary>
    public const float FIELD_START_Y = 1.5f;
    public const float LAUNCHER_Y = -3.9f;
    /// <summary>Inner edge of a wall for a 9-column field.</summary>
    public const float WALL_INNER_X = 2.295f;

    public static void BuildClassic() => Build(GAMEPLAY.MODE_CLASIC);
    public static void BuildTimer() => Build(GAMEPLAY.MODE_TIMER);
    public static void BuildStomped() => Build(GAMEPLAY.MODE_STOMBED);
    public static void BuildFossil() => Build(GAMEPLAY.MODE_FOSSILL);

    /// <summary>Builds the play scene of a mode. A scene opened directly (no mode chosen) plays its own mode.</summary>
    public static void Build(int mode)
    {
        if (GAMEPLAY.gameMode != mode)
        {
            Log.Info("play scene of mode " + mode + " opened with mode " + GAMEPLAY.gameMode + "; playing mode " + mode);
            GAMEPLAY.gameMode = mode;
        }

        // The camera starts before the field, so the field's first zoom sees the camera's limits.
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.transform.position = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromBytes(28, 62, 72);
        var cameraControl = camObject.AddComponent<CameraControl>();
        cameraControl.cam = camera;

        Sprite("Background", null, new Vector3(0, 1.5f, 5f), PlaceholderArt.Block("background", 1000, 1600), Color.FromBytes(44, 96, 104), -10);

        var bg = new GameObject("BgControl");
        var bgControl = bg.AddComponent<BgControl>();
        bgControl.leftWall = Sprite("LeftWall", bg.transform, new Vector3(-WALL_INNER_X - 0.15f, 1.5f, 1f), PlaceholderArt.Block("wall", 30, 1400), Color.FromBytes(120, 96, 70), 1).transform;
        bgControl.rightWall = Sprite("RightWall", bg.transform, new Vector3(WALL_INNER_X + 0.15f, 1.5f, 1f), PlaceholderArt.Block("wall", 30, 1400), Color.FromBytes(120, 96, 70), 1).transform;

        // The effect manager is created before the field, which loads crack sprites when it is created.
        new GameObject("EffectManager").AddComponent<EffectManager>();

        var limit = Marker("limitPos", LIMIT_Y);
        Sprite("LimitLine", limit.transform, Vector3.Zero, PlaceholderArt.Block("limit", 460, 4), Color.FromBytes(230, 70, 60, 200), 2);
        var slow = Marker("slowPoint", SLOW_Y);
        var slowest = Marker("slowestPoint", SLOWEST_Y);
        var creater = Marker("CreaterPoint", CREATION_Y);
        creater.AddComponent<CreaterPoint>();
        var timerTop = Marker("timerTopLimitPoint", TIMER_TOP_LIMIT_Y);
        var timerLowest = Marker("timerLowestLimitPoint", TIMER_LOWEST_LIMIT_Y);

        BuildLauncher();
        BuildCharacters();
        var sideBar = BuildSideBar(mode);

        new GameObject("RescuePanel").AddComponent<RescuePanel>();
        var end = new GameObject("EndPanel").AddComponent<EndPanel>();
        end.panel = GameOverCard(end.transform);

        Manameter? meter = null;
        if (mode == GAMEPLAY.MODE_STOMBED) meter = new GameObject("Manameter").AddComponent<Manameter>();

        var foot = Sprite("BigFoot", null, new Vector3(0, 10.5f, -0.5f), PlaceholderArt.Block("foot", 300, 200), Color.FromBytes(96, 140, 70), 3);

        var fieldObject = new GameObject("EggMatrix");
        fieldObject.transform.position = new Vector3(0, FIELD_START_Y, 0);
        var lowest = new GameObject("lowestPos", fieldObject.transform);
        var ceiling = Sprite("Ceiling", fieldObject.transform, new Vector3(0, 60f, -0.41f), PlaceholderArt.Block("ceiling", 760, 24), Color.FromBytes(104, 70, 44), 1);
        ceiling.SetActive(mode is GAMEPLAY.MODE_TIMER or GAMEPLAY.MODE_STOMBED);

        var field = fieldObject.AddComponent<EggMatrix>();
        field.limitPos = limit.transform;
        field.lowestPos = lowest.transform;
        field.slowPoint = slow.transform;
        field.slowestPoint = slowest.transform;
        field.createrPoint = creater.transform;
        field.timerTopLimitPoint = timerTop.transform;
        field.timerLowestLimitPoint = timerLowest.transform;
        field.ceiling = ceiling;
        field.bigFoot = foot;
        field.sideBar = sideBar;
        field.manameter = meter;
        field.cameraControl = cameraControl;
        field.bgControl = bgControl;
        field.EggList = [EggTemplate("Egg"), EggTemplate("Egg1"), EggTemplate("Egg2"), BombTemplate()];
    }

    private static GameObject Marker(string name, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, y, 0);
        return go;
    }

    private static GameObject Sprite(string name, Transform? parent, Vector3 localPos, Sprite sprite, Color color, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingOrder = order;
        return go;
    }

    private static void BuildLauncher()
    {
        var root = new GameObject("ShooterRoot");
        var launcher = new GameObject("Shooter", root.transform);
        launcher.transform.localPosition = new Vector3(0, LAUNCHER_Y, 0);
        Sprite("Sling", launcher.transform, new Vector3(0, -0.35f, 0.5f), PlaceholderArt.Block("sling", 90, 40), Color.FromBytes(150, 100, 60), 1);

        var eggSprites = launcher.AddComponent<SpritesHolder>();
        eggSprites.eggCrackLoad = false;
        eggSprites.lstHolder = Enumerable.Range(0, 20).Select(PlaceholderArt.EggSprite).ToArray();
        var bonusSprites = new GameObject("SpecEggList", launcher.transform).AddComponent<SpritesHolder>();
        bonusSprites.eggCrackLoad = false;
        bonusSprites.lstHolder = Enumerable.Range(1, 10).Select(i => PlaceholderArt.Block("bonus" + i, 24, 24)).ToArray();

        var shooter = launcher.AddComponent<Shooter>();
        shooter.eggListHolder = eggSprites;
        shooter.SpecEggListHolder = bonusSprites;
        shooter.crushPos = Marker("ShooterCrushPos", -9f).transform;
    }

    private static void BuildCharacters()
    {
        var dinoObject = Sprite("Dino", null, new Vector3(-1.65f, -4.2f, 0.2f), PlaceholderArt.Block("dino", 80, 70), Color.FromBytes(90, 170, 80), 1);
        var dino = dinoObject.AddComponent<Dino>();
        dino.crushPos = Marker("DinoCrushPos", -9f).transform;

        var house = Sprite("KroneyHouse", null, new Vector3(1.8f, -4.1f, 0.2f), PlaceholderArt.Block("kroney", 70, 90), Color.FromBytes(230, 190, 90), 1);
        house.AddComponent<KroneyHouse>();
    }

    private static SideBar BuildSideBar(int mode)
    {
        var bar = new GameObject("SideBar").AddComponent<SideBar>();
        bar.achievementSideBar = new GameObject("AchievementSideBar", bar.transform).AddComponent<AchievementSideBar>();
        if (mode == GAMEPLAY.MODE_TIMER)
        {
            var timer = new GameObject("RowToGoTimer", bar.transform);
            timer.transform.position = new Vector3(-2.1f, -4.6f, -1f);
            var label = timer.AddComponent<TextMesh>();
            label.characterSize = 0.35f;
            label.sortingOrder = 5;
            label.color = Color.white;
            var rows = timer.AddComponent<RowToGoTimer>();
            rows.label = label;
            bar.rowToGoTimer = rows;
        }
        return bar;
    }

    private static GameObject GameOverCard(Transform parent)
    {
        var card = new GameObject("GameOverCard", parent);
        card.transform.position = new Vector3(0, 0.5f, -2f);
        var r = card.AddComponent<SpriteRenderer>();
        r.sprite = PlaceholderArt.Block("card", 420, 140);
        r.color = Color.FromBytes(20, 30, 40, 220);
        r.sortingOrder = 20;
        var text = new GameObject("Text", card.transform);
        text.transform.localPosition = new Vector3(0, 0, -0.1f);
        var t = text.AddComponent<TextMesh>();
        t.text = "Game over";
        t.characterSize = 0.5f;
        t.color = Color.white;
        t.sortingOrder = 21;
        card.SetActive(false);
        return card;
    }

    /// <summary>An egg object: colour sprite, dynamite mark and bonus sprite, tagged "Egg".</summary>
    private static Prefab EggTemplate(string name) => new(name, go =>
    {
        go.tag = "Egg";
        go.AddComponent<SpriteRenderer>().sprite = PlaceholderArt.EggSprite(0);
        var mark = new GameObject("dynamite", go.transform);
        mark.transform.localPosition = new Vector3(0.12f, -0.12f, -0.000005f);
        var mr = mark.AddComponent<SpriteRenderer>();
        mr.sprite = PlaceholderArt.Block("dynamite", 14, 14);
        mr.color = Color.FromBytes(200, 30, 30);
        mark.SetActive(false);
        var spec = new GameObject("spec", go.transform);
        spec.transform.localPosition = new Vector3(0, 0, -0.000005f);
        var sr = spec.AddComponent<SpriteRenderer>();
        sr.color = Color.FromBytes(255, 255, 255, 220);
        spec.SetActive(false);
        var egg = go.AddComponent<EggScript>();
        egg.dynamite = mark;
        egg.specSprite = spec;
    });

    private static Prefab BombTemplate() => new("Bomb", go =>
    {
        go.tag = "Egg";
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = PlaceholderArt.Block("bomb", 48, 48);
        r.color = Color.FromBytes(30, 30, 30);
        go.AddComponent<EggScript>();
    });
}
