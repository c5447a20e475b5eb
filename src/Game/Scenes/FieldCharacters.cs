using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>What the characters' builder made, for the field to hold.</summary>
public sealed record FieldCharacterSet(KroneyHouse Clock, WhirmlyBird Bird, Dino Dino, Tank Tank, AlertSystem Alerts, RoundText RoundTitle);

/// <summary>
/// The play scenes' characters around the field (clock house with its skill icons, word
/// balloons and warning, whirly bird, dinosaur and tank, round title) and the break effects
/// with their piece templates. World layout of a 9-column field with the screen's bottom at
/// y = -5: the dinosaur and tank stand left of the launcher, the clock house right of it.
/// </summary>
public static class FieldCharacters
{
    public static readonly Vector3 ClockWorldPos = new(1.85f, -4.1f, 0.2f);
    public const float ClockScale = 0.75f;
    public static readonly Vector3 DinoWorldPos = new(-1.62f, -4.22f, 0.2f);
    public static readonly Vector3 TankWorldPos = new(-2.2f, -4.55f, 0.15f);
    public static readonly Vector3 AlertWorldPos = new(0.95f, -2.15f, -1.5f);
    public const float BirdStartY = -2.2f;
    public const float BirdTopY = 4.6f;
    /// <summary>Pieces of broken eggs retire below this height.</summary>
    public const float RetireY = -5.6f;

    public const int CharacterOrder = 2;
    public const int PieceOrder = 7;
    /// <summary>The eggs' own order, one below the walls'.</summary>
    public const int SplashOrder = 0;
    public const int BirdOrder = 9;
    public const int BalloonOrder = 25;
    /// <summary>Height of the round title's centre in the field.</summary>
    public const float RoundTitleY = -1.85f;

    public static FieldCharacterSet Build()
    {
        var alerts = BuildAlerts();
        var (dino, tank) = BuildDinoAndTank();
        var bird = BuildBird();
        var clock = BuildClock(bird);
        var title = BuildRoundTitle();
        return new FieldCharacterSet(clock, bird, dino, tank, alerts, title);
    }

    // ---- clock house and skill icons ----------------------------------------------------------

    private static KroneyHouse BuildClock(WhirmlyBird bird)
    {
        // The clock walks to a fixed local place at the start; its anchor puts that place beside the launcher.
        var anchor = new GameObject("KroneyAnchor");
        anchor.transform.position = ClockWorldPos - KroneyHouse.PlayLocalPos;

        var clockObject = new GameObject("KroneyHouse", anchor.transform);
        // It walks in from the right; in a timer game it stands still, already in its place.
        clockObject.transform.localPosition = KroneyHouse.PlayLocalPos + (GAMEPLAY.isGameTimer() ? Vector3.Zero : new Vector3(1.6f, 0f, 0f));
        clockObject.transform.localScale = new Vector3(ClockScale, ClockScale, 1f);
        clockObject.AddComponent<PoseBasis>().scale = clockObject.transform.localScale;
        Renderer(clockObject, Art("ClockHouse/house", 260, 340, 200), CharacterOrder);

        // The sand that has run through grows from the bottom of the glass; the sand left shrinks towards the neck.
        var fallen = SandPivot(clockObject.transform, "SandFallen", -0.49f, "ClockHouse/sandBottom");
        var left = SandPivot(clockObject.transform, "SandLeft", 0.025f, "ClockHouse/sandTop");
        fallen.localScale = new Vector3(1f, 0f, 1f);

        var gather = new GameObject("posOfSpecToMove", clockObject.transform);
        gather.transform.localPosition = new Vector3(0f, 1.0f, 0f);
        var alertPoint = new GameObject("posAlert");
        alertPoint.transform.position = AlertWorldPos;

        var bonusHolder = new GameObject("SpecSprites", clockObject.transform).AddComponent<SpritesHolder>();
        bonusHolder.eggCrackLoad = false;
        bonusHolder.lstHolder = Enumerable.Range(1, 10).Select(i => Art("Bonus/bonus" + i, 148, 148, 400)).ToArray();

        FieldCharacterClips.AddClockClips(clockObject);
        var clock = clockObject.AddComponent<KroneyHouse>();
        clock.isNewKronkey = true;
        clock.isOriginKroney = true;
        clock.topSandPivot = fallen;
        clock.botSandPivot = left;
        clock.listSpecSpriteHolder = bonusHolder;
        clock.posOfSpecToMove = gather.transform;
        clock.posAlert = alertPoint.transform;
        clock.birdControl = bird;

        var icons = new GameObject("SkillIcons");
        clock.skillIconTemp = SkillIconTemplate(clockObject.transform);
        var first = clock.skillIconTemp.Instantiate(icons.transform);
        first.SetActive(false);
        clock.listSkillObject.Add(first);
        return clock;
    }

    private static Transform SandPivot(Transform clock, string name, float pivotY, string art)
    {
        var pivot = new GameObject(name, clock);
        pivot.transform.localPosition = new Vector3(0f, pivotY, -0.01f);
        var sand = new GameObject("Sand", pivot.transform);
        sand.transform.localPosition = new Vector3(0f, -pivotY, 0f);
        Renderer(sand, Art(art, 260, 340, 200), CharacterOrder + 1);
        return pivot.transform;
    }

    private static Prefab SkillIconTemplate(Transform center) => new("SkillIcon", go =>
    {
        go.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var ring = new GameObject("Ring", go.transform);
        ring.transform.localPosition = new Vector3(0f, 0f, 0.01f);
        Renderer(ring, Art("Effects/skillRing", 180, 180, 200), BalloonOrder - 2);
        Renderer(go, null, BalloonOrder - 1);
        FieldCharacterClips.AddSkillIconClips(go);
        go.AddComponent<CircularMovement>().center = center;
    });

    // ---- balloons and warning ----------------------------------------------------------------------

    private static AlertSystem BuildAlerts()
    {
        var root = new GameObject("AlertSystem");
        var alerts = root.AddComponent<AlertSystem>();
        alerts.TextBox1 = Balloon(root.transform, "TextBox1");
        alerts.TextBox2 = Balloon(root.transform, "TextBox2");
        alerts.TextBox3 = Balloon(root.transform, "TextBox3");
        var warning = new GameObject("WhirmleyAlert", root.transform);
        warning.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        Renderer(warning, Art("Characters/whirlyWarning", 260, 240, 200), BalloonOrder);
        alerts.WhirmleyAlert = warning;
        return alerts;
    }

    private static GameObject Balloon(Transform parent, string name)
    {
        var box = new GameObject(name, parent);
        var back = new GameObject("Back", box.transform);
        back.transform.localScale = new Vector3(0.52f, 0.5f, 1f);
        back.transform.localPosition = new Vector3(0f, 0f, 0.01f);
        Renderer(back, Art("Field/balloon", 700, 300, 150), BalloonOrder);
        var word = new GameObject("Word", box.transform);
        word.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        word.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var renderText = Renderer(word, null, BalloonOrder + 1);
        var balloon = box.AddComponent<TextBalloon>();
        balloon.renderText = renderText;
        return box;
    }

    // ---- whirly bird ------------------------------------------------------------------------------

    private static WhirmlyBird BuildBird()
    {
        var root = new GameObject("WhirmlyRoot");
        var birdObject = new GameObject("WhirmlyBird", root.transform);
        birdObject.transform.position = new Vector3(0f, BirdStartY, -0.8f);
        birdObject.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        birdObject.AddComponent<PoseBasis>().scale = birdObject.transform.localScale;
        var frames = new[] { Art("Characters/Whirly/0", 240, 240, 200), Art("Characters/Whirly/1", 240, 240, 200) };
        Renderer(birdObject, frames[0], BirdOrder);
        var animator = FieldCharacterClips.AddBirdClips(birdObject, frames);

        var eggObject = new GameObject("NewColorEgg", birdObject.transform);
        eggObject.transform.localPosition = new Vector3(0f, -0.78f, -0.01f);
        eggObject.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        Renderer(eggObject, null, BirdOrder + 1);
        eggObject.AddComponent<CircleCollider2D>().isTrigger = true;
        eggObject.GetComponent<CircleCollider2D>()!.radius = 0.25f;
        // On the launcher's layer, which the guide's and the shot's rays skip: a shot flies on
        // through the bird's path, and the trigger catches the egg that meets the carried one.
        eggObject.layer = EggScript.LAUNCHER_LAYER;
        var egg = eggObject.AddComponent<NewColorEgg>();

        var bird = birdObject.AddComponent<WhirmlyBird>();
        bird.birdControl = animator;
        bird.newColorEgg = eggObject;
        egg.parent = bird;
        float[] lefts = [-1.3f, -0.9f, -0.5f];
        float[] rights = [0.5f, 0.9f, 1.3f];
        for (int i = 0; i < 3; i++)
        {
            bird.leftpos[i] = Point(root.transform, "leftpos" + i, new Vector3(lefts[i], 0f, 0f));
            bird.rightpos[i] = Point(root.transform, "rightpos" + i, new Vector3(rights[i], 0f, 0f));
        }
        bird.nextLeftPoint = lefts[1];
        bird.nextRightPoint = rights[1];
        bird.NewEggColorDes = Point(root.transform, "NewEggColorDes", new Vector3(0f, BirdTopY, 0f));
        // The scene holds the bird hidden: its start step runs at its first flight (or on a resume).
        birdObject.SetActive(false);
        return bird;
    }

    // ---- dinosaur and tank -------------------------------------------------------------------------

    private static (Dino dino, Tank tank) BuildDinoAndTank()
    {
        var dinoObject = new GameObject("Dino");
        dinoObject.transform.position = DinoWorldPos;
        dinoObject.transform.localScale = new Vector3(0.68f, 0.68f, 1f);
        dinoObject.AddComponent<PoseBasis>().scale = dinoObject.transform.localScale;
        Renderer(dinoObject, Art("Characters/dino", 440, 360, 200), CharacterOrder);
        var stegy = FieldCharacterClips.AddDinoClips(dinoObject, Art("Characters/dino", 440, 360, 200), Art("Characters/dinoAlert", 440, 360, 200));

        var tankObject = new GameObject("Tank");
        tankObject.transform.position = TankWorldPos;
        tankObject.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        tankObject.AddComponent<PoseBasis>().scale = tankObject.transform.localScale;
        Renderer(tankObject, Art("Characters/tank", 380, 260, 200), CharacterOrder + 1);
        var flash = new GameObject("Flash", tankObject.transform);
        flash.transform.localPosition = new Vector3(1.05f, 0.45f, -0.01f);
        Renderer(flash, Art("Characters/tankFlash", 200, 200, 200), CharacterOrder + 2);
        flash.SetActive(false);
        var texPos = new GameObject("TexPos");
        texPos.transform.position = new Vector3(-0.95f, -2.7f, -1.5f);
        var tankAnimator = FieldCharacterClips.AddTankClips(tankObject);
        var tank = tankObject.AddComponent<Tank>();
        tank.tankControl = tankAnimator;
        tank.TexPos = texPos.transform;

        var dino = dinoObject.AddComponent<Dino>();
        dino.stegy = stegy;
        dino.Tank = tankAnimator;
        var crushPoint = new GameObject("DinoCrushPos");
        crushPoint.transform.position = new Vector3(DinoWorldPos.X, -9f, 0f);
        dino.crushPos = crushPoint.transform;
        return (dino, tank);
    }

    // ---- round title --------------------------------------------------------------------------------

    private static RoundText BuildRoundTitle()
    {
        var go = new GameObject("RoundText");
        // Low in the field, above the limit line: the stomped chain comes down from the top while
        // the title stands, and the fossil rows fill the top.
        go.transform.position = new Vector3(0f, RoundTitleY, -3f);
        var t = go.AddComponent<TextMesh>();
        t.characterSize = 0.42f;
        t.color = Color.FromBytes(255, 236, 120);
        t.outlineColor = Color.FromBytes(60, 30, 20);
        t.sortingOrder = BalloonOrder + 5;
        var title = go.AddComponent<RoundText>();
        title.tt = t;
        go.SetActive(false);
        return title;
    }

    // ---- break effects --------------------------------------------------------------------------------

    /// <summary>The effect manager with its piece templates and sprite holders. Build it before the field, which loads crack sprites when it is created.</summary>
    public static EffectManager BuildEffects()
    {
        var root = new GameObject("EffectManager");
        var retire = new GameObject("desPosTran", root.transform);
        retire.transform.position = new Vector3(0f, RetireY, 0f);

        var holders = new GameObject("Holders", root.transform);
        var effects = root.AddComponent<EffectManager>();
        for (int id = 0; id < EffectManager.COLOUR_COUNT; id++)
        {
            var h = holders.AddComponent<SpritesHolder>();
            h.idLoad = id;
            h.eggCrackLoad = true;
            h.lstHolder = Resources.LoadAllSprites(EffectManager.CrackFolder(id));
            effects.eggCrackListHolder[id] = h;
        }
        effects.yorkHolder = Holder(holders, "Effects/yolk", 2, 150, 130);
        effects.babyHolder = Holder(holders, "Effects/baby", 3, 200, 220);
        effects.starHolder = Holder(holders, "Effects/star", 4, 96, 96);
        effects.desPosTran = retire.transform;

        effects.crack0Temp = Shell("Crack0", right: false, up: true);
        effects.crack1Temp = Shell("Crack1", right: true, up: true);
        effects.crack2Temp = Shell("Crack2", right: false, up: false);
        effects.crack3Temp = Shell("Crack3", right: true, up: false);
        effects.eggWhiteTemp = Splash("EggWhite", Art("Effects/eggwhite", 120, 100, 400));
        effects.starTemp = Splash("Star", null);
        effects.yolkTemp = Drop("Yolk");
        effects.babyTemp = Drop("Baby");
        effects.explodeTemp = ExplosionTemplate();
        effects.scoreTextTemp = ScoreTextTemplate();
        return effects;
    }

    private static SpritesHolder Holder(GameObject on, string prefix, int count, int w, int h)
    {
        var holder = on.AddComponent<SpritesHolder>();
        holder.eggCrackLoad = false;
        holder.lstHolder = Enumerable.Range(0, count).Select(i => Art(prefix + i, w, h, 400)).ToArray();
        return holder;
    }

    private static Prefab Shell(string name, bool right, bool up) => new(name, go =>
    {
        Renderer(go, null, PieceOrder);
        var piece = go.AddComponent<CrackMove>();
        piece.right = right;
        piece.up = up;
    });

    private static Prefab Splash(string name, Sprite? sprite) => new(name, go =>
    {
        // With the eggs, below the stone walls: a splash that flies sideways goes behind a wall,
        // not over it (its depth keeps it in front of the eggs).
        Renderer(go, sprite, SplashOrder);
        go.AddComponent<Rigidbody2D>().gravityScale = 0.6f;
        go.AddComponent<EggWhite>();
    });

    private static Prefab Drop(string name) => new(name, go =>
    {
        Renderer(go, null, PieceOrder + 1);
        go.AddComponent<YolkDrop>();
    });

    private static Prefab ExplosionTemplate()
    {
        // The frames are read with the scene: read at the first blast, their picture would load
        // in the middle of play and stall that frame.
        var frames = Resources.LoadAllSprites("Effects/explosion");
        var first = frames.Length > 0 ? frames[0] : Art("Effects/explosion", 160, 160, 160);
        return new("Explode", go =>
        {
            go.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            Renderer(go, first, PieceOrder + 2);
            FieldCharacterClips.AddExplosionClip(go, frames);
            go.AddComponent<Explode>();
        });
    }

    private static Prefab ScoreTextTemplate() => new("ScoreText", go =>
    {
        go.transform.localPosition = new Vector3(0f, 0f, -2f);
        var t = go.AddComponent<TextMesh>();
        t.characterSize = 0.3f;
        t.color = Color.FromBytes(255, 244, 140);
        t.outlineColor = Color.FromBytes(90, 40, 10);
        t.sortingOrder = BalloonOrder - 3;
        go.AddComponent<ScoreText>().gt = t;
    });

    // ---- helpers ------------------------------------------------------------------------------------------

    private static Transform Point(Transform parent, string name, Vector3 worldPos)
    {
        var go = new GameObject(name, parent);
        go.transform.position = worldPos;
        return go.transform;
    }

    private static SpriteRenderer Renderer(GameObject go, Sprite? sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A drawn sprite, or a plain placeholder of its world size when the picture is missing.</summary>
    private static Sprite Art(string path, int w, int h, float ppu) =>
        FieldArt.Load(path, (int)MathF.Round(w * 100f / ppu), (int)MathF.Round(h * 100f / ppu));
}
