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
    public const float GROUND_TOP_Y = -3.2f;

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

        Sprite("Background", null, new Vector3(0, 1.5f, 5f), FieldArt.Load("Field/background", 1000, 1600), Color.FromBytes(44, 96, 104), -10);
        Sprite("Ground", null, new Vector3(0, GROUND_TOP_Y, 4f), FieldArt.Load("Field/ground", 1000, 220), Color.FromBytes(96, 80, 56), -9);

        var bg = new GameObject("BgControl");
        var bgControl = bg.AddComponent<BgControl>();
        var leftArt = FieldArt.Load("Field/wallLeft", 30, 1400);
        var rightArt = FieldArt.Load("Field/wallRight", 30, 1400);
        bgControl.leftWall = Sprite("LeftWall", bg.transform, new Vector3(-WALL_INNER_X - leftArt.size.X / 2, 1.5f, 1f), leftArt, Color.FromBytes(120, 96, 70), 1).transform;
        bgControl.rightWall = Sprite("RightWall", bg.transform, new Vector3(WALL_INNER_X + rightArt.size.X / 2, 1.5f, 1f), rightArt, Color.FromBytes(120, 96, 70), 1).transform;
        LauncherScene.MakeWall(bgControl.leftWall.gameObject);
        LauncherScene.MakeWall(bgControl.rightWall.gameObject);

        // The effect manager is created before the field, which loads crack sprites when it is created.
        FieldCharacters.BuildEffects();

        var limit = Marker("limitPos", LIMIT_Y);
        var limitLine = Sprite("LimitLine", limit.transform, Vector3.Zero, FieldArt.Load("Field/limitLine", 460, 4), Color.FromBytes(230, 70, 60, 200), 0);
        var span = limitLine.AddComponent<SpanBetweenWalls>();
        span.leftWall = bgControl.leftWall.GetComponent<SpriteRenderer>();
        span.rightWall = bgControl.rightWall.GetComponent<SpriteRenderer>();
        var slow = Marker("slowPoint", SLOW_Y);
        var slowest = Marker("slowestPoint", SLOWEST_Y);
        var creater = Marker("CreaterPoint", CREATION_Y);
        creater.AddComponent<CreaterPoint>();
        var timerTop = Marker("timerTopLimitPoint", TIMER_TOP_LIMIT_Y);
        var timerLowest = Marker("timerLowestLimitPoint", TIMER_LOWEST_LIMIT_Y);

        var shooter = LauncherScene.Build(LAUNCHER_Y);
        var characters = FieldCharacters.Build();
        var sideBar = SideBarScene.Build();
        // The aim pointer stays below the bar, which covers the top of the field.
        shooter.coveredTopOfView = SideBarScene.BarBottomFromTop / 1920f;

        var screens = PlayScenePanels.Build(sideBar.BGHolder!.transform);
        sideBar.scorePanel = screens.ScorePanel;
        // The boards, hidden until the end panel's Leaderboard button: their pictures also serve the next-player row.
        var boards = LeaderboardScreens.Build(screens.Canvas.transform);
        boards.openLogin = () =>
        {
            var ok = sideBar.ok;
            if (ok != null) ok.Show(LocallizeManage.GetText("lbLoginTitle", "Login required"),
                LocallizeManage.GetText("lbSignInFromMenu", "Sign in with the Account button of the main menu to join the boards."));
        };
        LeaderboardScreens.NextPlayerRow(screens.ScorePanel, boards);
        sideBar.screenBackKeys.Add(boards.BackKeyClosesTopmost);

        Manameter? meter = null;
        if (mode == GAMEPLAY.MODE_STOMBED) meter = new GameObject("Manameter").AddComponent<Manameter>();

        // The mother's foot waits above the view; it comes down with a crushed field.
        var foot = new GameObject("BigFoot");
        foot.transform.position = new Vector3(0, 10.5f, -0.5f);
        var footRenderer = foot.AddComponent<SpriteRenderer>();
        footRenderer.sprite = FieldArt.LoadOptional("Field/foot");
        footRenderer.sortingOrder = 3;

        var fieldObject = new GameObject("EggMatrix");
        fieldObject.transform.position = new Vector3(0, FIELD_START_Y, 0);
        var lowest = new GameObject("lowestPos", fieldObject.transform);
        var ceiling = Sprite("Ceiling", fieldObject.transform, new Vector3(0, 60f, -0.41f), FieldArt.Load("Field/ceiling", 760, 24), Color.FromBytes(104, 70, 44), 1);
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
        field.tankCtrol = characters.Tank;
        field.EggList = [EggTemplate("Egg"), EggTemplate("Egg1"), EggTemplate("Egg2"), BombTemplate()];
        LauncherScene.ConnectField(shooter, field, EngineObject.FindObjectOfType<KroneyHouse>());
        SideBarScene.AddGameManage(sideBar);
        ModeScenes.Attach(mode, field, characters.RoundTitle);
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
        r.color = FieldArt.Tint(sprite, color);
        r.sortingOrder = order;
        return go;
    }


    /// <summary>An egg object: colour sprite, dynamite mark and bonus sprite, tagged "Egg".</summary>
    private static Prefab EggTemplate(string name) => new(name, go =>
    {
        LauncherScene.MakeHittable(go);
        go.AddComponent<SpriteRenderer>().sprite = FieldArt.EggSprite(0);
        var mark = new GameObject("dynamite", go.transform);
        mark.transform.localPosition = new Vector3(0.1f, -0.1f, -0.000005f);
        var mr = mark.AddComponent<SpriteRenderer>();
        mr.sprite = FieldArt.Load("Field/dynamite", 14, 14);
        mr.color = FieldArt.Tint(mr.sprite, Color.FromBytes(200, 30, 30));
        mark.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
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
        LauncherScene.MakeHittable(go);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = FieldArt.Load("Field/bomb", 48, 48);
        r.color = FieldArt.Tint(r.sprite, Color.FromBytes(30, 30, 30));
        go.AddComponent<EggScript>();
    });
}
