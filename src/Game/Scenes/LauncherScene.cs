using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The launcher's part of a play scene: the slingshot with its pouch, bands and hand, the aim
/// pointer with its tail, the aim guide and landing marker, and what the shot needs of the
/// field (colliders on eggs and walls, the fire wall, where falling eggs go).
/// </summary>
public static class LauncherScene
{
    /// <summary>The shot's rays start here, in the launcher's space.</summary>
    public static readonly Vector3 CENTRE_LOCAL = new(0, 0.35f, 0);
    /// <summary>
    /// Fork tips in the launcher's space: the middle of the caps on the slingshot picture's prongs
    /// (at pixel 53.5, 44.5 of its 380 x 320, drawn at scale 0.8 and 200 pixels a unit, 0.38 below the launcher).
    /// </summary>
    public static readonly Vector3 LEFT_TIP_LOCAL = new(-0.546f, 0.082f, 0.4f);
    public static readonly Vector3 RIGHT_TIP_LOCAL = new(0.546f, 0.082f, 0.4f);
    /// <summary>
    /// A little wider than the drawn egg, so neighbouring colliders overlap: the first point a
    /// ray meets on an egg is then always nearer to a free cell than to a taken one.
    /// </summary>
    public const float EGG_COLLIDER_RADIUS = 0.33f;
    public const float FIRE_WALL_Y = 9.6f;
    public const float DROP_LIMIT_Y = -8f;
    public const float POINTER_REST_DISTANCE = 3f;
    public const int LAUNCHER_ORDER = 6;

    /// <summary>Builds the launcher under a root that sinks after a crush.</summary>
    public static Shooter Build(float launcherY)
    {
        var root = new GameObject("ShooterRoot");
        var launcher = new GameObject("Shooter", root.transform);
        launcher.transform.localPosition = new Vector3(0, launcherY, 0);

        Sprite("Slingshot", launcher.transform, new Vector3(0, -0.38f, 0.5f), FieldArt.Load("Launcher/slingshot", 90, 80), LAUNCHER_ORDER)
            .transform.localScale = new Vector3(0.8f, 0.8f, 1f);

        var eggSprites = launcher.AddComponent<SpritesHolder>();
        eggSprites.eggCrackLoad = false;
        eggSprites.lstHolder = Enumerable.Range(0, 20).Select(FieldArt.EggSprite).ToArray();
        var bonusSprites = new GameObject("SpecEggList", launcher.transform).AddComponent<SpritesHolder>();
        bonusSprites.eggCrackLoad = false;
        bonusSprites.lstHolder = Enumerable.Range(1, 10).Select(FieldArt.BonusSprite).ToArray();
        var handSprites = new GameObject("HandList", launcher.transform).AddComponent<SpritesHolder>();
        handSprites.eggCrackLoad = false;
        handSprites.lstHolder = Enumerable.Range(0, Shooter.HAND_POSES).Select(i => FieldArt.Load("Launcher/Hand/" + i, 36, 40)).ToArray();

        var centre = new GameObject("cenPoint", launcher.transform);
        centre.transform.localPosition = CENTRE_LOCAL;

        var pouch = Sprite("dg", launcher.transform, new Vector3(0, Shooter.POUCH_LOCAL_Y, -0.2f), FieldArt.Load("Launcher/pouch", 34, 16), LAUNCHER_ORDER + 2);
        var hand = Sprite("Hand", pouch.transform, new Vector3(0, -0.08f, -0.1f), handSprites.lstHolder[4], LAUNCHER_ORDER + 3);
        hand.transform.localScale = new Vector3(0.6f, 0.6f, 1f);

        // The rope halves hold the pose; the drawn bands follow the fork tips and the pouch.
        var leftRope = new GameObject("leftRope", launcher.transform);
        leftRope.transform.localPosition = LEFT_TIP_LOCAL;
        var rightRope = new GameObject("RightRope", launcher.transform);
        rightRope.transform.localPosition = RIGHT_TIP_LOCAL;
        Band("LeftBand", launcher.transform, leftRope.transform, pouch.transform, "Launcher/ropeLeft", pointsLeft: false);
        Band("RightBand", launcher.transform, rightRope.transform, pouch.transform, "Launcher/ropeRight", pointsLeft: true);

        var pointer = Sprite("directPoint", launcher.transform, CENTRE_LOCAL + new Vector3(0, POINTER_REST_DISTANCE, -0.5f), FieldArt.Load("Launcher/pointer", 24, 24), LAUNCHER_ORDER + 4);
        pointer.GetComponent<SpriteRenderer>()!.color = Shooter.PLAIN_COLOR;
        // The tail hangs below the pointer; at scale s it is s units long.
        var tail = Sprite("directTail", pointer.transform, new Vector3(0, -0.2f, 0.01f), FieldArt.Load("Launcher/tail", 8, 40), LAUNCHER_ORDER + 3);
        tail.transform.localScale = new Vector3(1f, POINTER_REST_DISTANCE, 1f);

        var dot = FieldArt.Load("Launcher/dot", 8, 8);
        var dots = new GameObject("GuideDots", launcher.transform);
        var firstDot = Sprite("directTail0", dots.transform, CENTRE_LOCAL, dot, LAUNCHER_ORDER + 1);
        firstDot.SetActive(false);

        var guide = new GameObject("AimGuide");
        var line = guide.AddComponent<LineRenderer>();
        line.dotSprite = dot;
        line.dotSpacing = 0.28f;
        line.startWidth = line.endWidth = 0.12f;
        line.color = Shooter.PLAIN_COLOR;
        line.sortingOrder = LAUNCHER_ORDER + 1;
        line.positionCount = 0;

        var marker = Sprite("directPredictPoint", null, new Vector3(0, 0, -0.3f), FieldArt.Load("Launcher/marker", 24, 24), LAUNCHER_ORDER);
        marker.SetActive(false);

        var limit = new GameObject("limitDirectPoint", launcher.transform);
        limit.transform.localPosition = CENTRE_LOCAL + new Vector3(0, 0.5f, 0);
        var nextSpot = new GameObject("nextEggPos", launcher.transform);
        nextSpot.transform.localPosition = new Vector3(-1.05f, -0.7f, -0.2f);
        // The next egg hops up from its spot and drops into the pouch; a bomb appears at the last point.
        var path = new GameObject("pathMove", launcher.transform);
        var pathMove = new[] { new Vector3(-0.85f, -0.2f, -0.25f), new Vector3(-0.4f, 0f, -0.25f), new Vector3(0, Shooter.POUCH_LOCAL_Y, -0.25f) }
            .Select((p, i) =>
            {
                var point = new GameObject("pathMove" + i, path.transform);
                point.transform.localPosition = p;
                return point.transform;
            }).ToArray();

        // The shot's clip lets the pouch spring back as the egg leaves.
        var animator = launcher.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Idle", 0f));
        animator.AddState(new AnimationClip("ShootAni", 0.25f) { Next = "Idle" }.Event(0f, nameof(Shooter.ResetPosition)));
        animator.AddState(new AnimationClip("lighting", 0.5f) { Next = "Idle" });
        animator.defaultState = "Idle";

        var shooter = launcher.AddComponent<Shooter>();
        shooter.animatorShooter = animator;
        shooter.eggListHolder = eggSprites;
        shooter.SpecEggListHolder = bonusSprites;
        shooter.handListHolder = handSprites;
        shooter.cenPoint = centre.transform;
        shooter.dg = pouch;
        shooter.handRender = hand.GetComponent<SpriteRenderer>();
        shooter.leftRope = leftRope.transform;
        shooter.RightRope = rightRope.transform;
        shooter.directPoint = pointer.transform;
        shooter.directTail = tail.transform;
        shooter.directTailList = [firstDot];
        shooter.line = line;
        shooter.directPredictPoint = marker;
        shooter.limitDirectPoint = limit.transform;
        shooter.nextEggPos = nextSpot.transform;
        shooter.nextEggParent = launcher.transform;
        shooter.pathMove = pathMove;
        // The pouch here is unscaled, so a bomb in it keeps its own size.
        shooter.bombScale = 1f;
        shooter.crushPos = Marker("ShooterCrushPos", -9f).transform;
        return shooter;
    }

    /// <summary>Connects the launcher and the field: conversion helpers, fire wall, falling eggs, tank.</summary>
    public static void ConnectField(Shooter shooter, EggMatrix field, KroneyHouse? clock)
    {
        var ft = field.transform;
        shooter.tempObject = new GameObject("tempObject", ft);
        shooter.tempObject1 = new GameObject("tempObject1", ft);
        shooter.eggFutureParent = ft;
        shooter.clock = clock;

        var fire = new GameObject("FireWall") { tag = ShotPath.TAG_FIRE_WALL };
        fire.transform.position = new Vector3(0, FIRE_WALL_Y, 0);
        fire.AddComponent<BoxCollider2D>().size = new Vector2(12f, 1f);

        field.dropParent = new GameObject("DropParent").transform;
        var bottom = new GameObject("desBot");
        bottom.transform.position = new Vector3(0, DROP_LIMIT_Y, 0);
        field.desBot = bottom.transform;
        if (field.tankCtrol == null) field.tankCtrol = new GameObject("Tank").AddComponent<Tank>();
    }

    /// <summary>A side wall reflects the shot: a box over its picture, tagged "wall".</summary>
    public static void MakeWall(GameObject wall)
    {
        wall.tag = Shooter.TAG_WALL;
        var sr = wall.GetComponent<SpriteRenderer>();
        // The collider scales with the wall's object, as its picture does.
        wall.AddComponent<BoxCollider2D>().size = sr?.sprite?.size ?? new Vector2(0.3f, 14f);
    }

    /// <summary>An egg is hit by the shot's rays through a circle the size of its cell.</summary>
    public static void MakeHittable(GameObject egg)
    {
        egg.tag = EggScript.TAG_EGG;
        egg.AddComponent<CircleCollider2D>().radius = EGG_COLLIDER_RADIUS;
    }

    private static void Band(string name, Transform parent, Transform from, Transform to, string art, bool pointsLeft)
    {
        var sprite = FieldArt.Load(art, 40, 6);
        var band = Sprite(name, parent, from.localPosition, sprite, LAUNCHER_ORDER + 1);
        var b = band.AddComponent<SlingBand>();
        b.from = from;
        b.to = to;
        b.pointsLeft = pointsLeft;
        b.spriteLength = sprite.size.X;
        band.transform.localScale = new Vector3(1f, 0.7f, 1f);
    }

    private static GameObject Sprite(string name, Transform? parent, Vector3 localPos, Sprite sprite, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return go;
    }

    private static GameObject Marker(string name, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, y, 0);
        return go;
    }
}
