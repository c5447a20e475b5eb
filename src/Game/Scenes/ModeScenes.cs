using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// What the stomped and fossil play scenes add to the common layout: the mother meter's gauge
/// and warning flash, the point where a stomped round's ceiling stops, the fossil piece
/// pictures and the fossil progress panel.
/// </summary>
public static class ModeScenes
{
    public static readonly Vector3 MeterWorldPos = new(-2.55f, -2.95f, -0.5f);
    /// <summary>World height of a full gauge bar at scale 1 (its picture is 10 pixels tall at 100 per unit).</summary>
    public const float BAR_UNIT_HEIGHT = 0.1f;
    /// <summary>A stomped round's ceiling stops this far below the top of the view, under the score panel.</summary>
    public const float TOP_MARGIN = 1.15f;
    /// <summary>Distance between two fossils in the panel's list, world units.</summary>
    public const float ITEM_DISTANCE = 2.3f;
    public const int PANEL_ORDER = 40;

    public static void Attach(int mode, EggMatrix field, RoundText? title)
    {
        field.roundText = title;
        if (mode == GAMEPLAY.MODE_STOMBED) AttachStomped(field);
        else if (mode == GAMEPLAY.MODE_FOSSILL) AttachFossil(field);
    }

    // ---- stomped ----------------------------------------------------------------------------

    private static void AttachStomped(EggMatrix field)
    {
        var top = new GameObject("stompedTopPoint");
        top.AddComponent<ViewTopPoint>().margin = TOP_MARGIN;
        field.stompedTopPoint = top.transform;

        var meter = field.manameter;
        if (meter == null) return;
        var go = meter.gameObject;
        go.transform.position = MeterWorldPos;
        Sprite("MeterFrame", go.transform, new Vector3(0f, 1.12f, 0.02f), FieldArt.Load("Fossil/meterFrame", 36, 240), Color.FromBytes(70, 40, 30, 150), 2);
        var pivot = new GameObject("MeterBar", go.transform);
        pivot.transform.localPosition = new Vector3(0f, 0f, 0.01f);
        var bar = Sprite("Bar", pivot.transform, new Vector3(0f, BAR_UNIT_HEIGHT / 2f, 0f), FieldArt.Load("Fossil/meterBar", 24, 10), Color.FromBytes(240, 80, 120), 3);
        bar.GetComponent<SpriteRenderer>()!.size = new Vector2(0.24f, BAR_UNIT_HEIGHT);
        meter.meter = pivot.transform;
        var warning = Sprite("Warning", go.transform, new Vector3(0f, 1.12f, -0.01f), FieldArt.Load("Fossil/meterWarning", 80, 280), Color.FromBytes(255, 60, 60), 4);
        var wr = warning.GetComponent<SpriteRenderer>()!;
        wr.color = wr.color.WithAlpha(0f);
        meter.spriteWarning = wr;
    }

    // ---- fossil -----------------------------------------------------------------------------

    private static void AttachFossil(EggMatrix field)
    {
        field.FosilPieces.Clear();
        foreach (var name in PieceNames()) field.FosilPieces.Add(PieceTemplate(name));
        field.fsPanel = BuildPanel();
    }

    /// <summary>The 45 piece names, fossil by fossil from the first in play, pieces 1 to 3.</summary>
    public static IEnumerable<string> PieceNames() =>
        FosilRounds.Fossils.Reverse().SelectMany(f => new[] { f + "1", f + "2", f + "3" });

    private static Prefab PieceTemplate(string name) => new(name, go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = FieldArt.Load(FosilRounds.PICTURE_FOLDER + "/" + name, 60, 60);
        r.color = FieldArt.Tint(r.sprite, Color.FromBytes(235, 220, 180));
        r.sortingOrder = 6;
    });

    private static FosilShowPanel BuildPanel()
    {
        var root = new GameObject("FosilShowPanel");
        root.transform.position = new Vector3(0f, 14f, -4f);
        Sprite("Board", root.transform, Vector3.Zero, FieldArt.Load("Fossil/panel", 560, 760), Color.FromBytes(90, 64, 44), PANEL_ORDER);
        var zone = new GameObject("UIZone", root.transform) { tag = Shooter.TAG_UI_ZONE, layer = Shooter.UI_ZONE_LAYER };
        zone.AddComponent<BoxCollider2D>().size = new Vector2(5.6f, 7.6f);

        var caption = new GameObject("Caption", root.transform);
        caption.transform.localPosition = new Vector3(0f, 3.15f, -0.1f);
        var text = caption.AddComponent<TextMesh>();
        text.text = "Fossils";
        text.characterSize = 0.5f;
        text.color = Color.FromBytes(255, 236, 170);
        text.outlineColor = Color.FromBytes(50, 28, 16);
        text.sortingOrder = PANEL_ORDER + 3;

        // The list: a view in the middle of the board and its content of fossils, with fillers at both ends.
        var view = new GameObject("List", root.transform);
        view.transform.localPosition = new Vector3(0f, 0.2f, -0.05f);
        var content = new GameObject("Content", view.transform);
        var snap = view.AddComponent<ScrollRectSnapItem>();
        snap.contentContainer = content;
        snap.itemDistance = ITEM_DISTANCE;
        snap.dragArea = new Vector2(5f, 5.2f);
        view.AddComponent<ListWindow>().halfHeight = 2.6f;
        var fossils = FosilRounds.Fossils.Reverse().ToArray();
        var effects = new List<LearnShaderEffect>();
        int total = fossils.Length + 2 * snap.redudantItem;
        for (int i = 0; i < total; i++)
        {
            int f = i - snap.redudantItem;
            var item = new GameObject(f >= 0 && f < fossils.Length ? fossils[f] : "Filler", content.transform);
            item.transform.localPosition = new Vector3(0f, -f * ITEM_DISTANCE, 0f);
            if (f >= 0 && f < fossils.Length) effects.Add(FossilPicture(item, fossils[f]));
        }

        var button = Sprite("Continue", root.transform, new Vector3(0f, -3.05f, -0.1f), FieldArt.Load("Fossil/button", 240, 80), Color.FromBytes(90, 180, 80), PANEL_ORDER + 2);
        var label = new GameObject("Label", button.transform);
        label.transform.localPosition = new Vector3(0f, 0f, -0.05f);
        var lt = label.AddComponent<TextMesh>();
        lt.text = "Next fossil";
        lt.characterSize = 0.34f;
        lt.color = Color.white;
        lt.outlineColor = Color.FromBytes(30, 60, 20);
        lt.sortingOrder = PANEL_ORDER + 4;

        var panel = root.AddComponent<FosilShowPanel>();
        panel.lsPieceEffect = effects.ToArray();
        panel.snapScroll = snap;
        panel.btnContinue = button.transform;
        panel.buttonSize = new Vector2(2.4f, 0.8f);
        return panel;
    }

    /// <summary>One fossil of the list: its faint outline, its three pieces as layers, and a halo for the glow.</summary>
    private static LearnShaderEffect FossilPicture(GameObject item, string fossil)
    {
        var halo = Sprite("Halo", item.transform, new Vector3(0f, 0f, 0.02f), FieldArt.Load("Fossil/halo", 220, 220), Color.FromBytes(255, 240, 160), PANEL_ORDER + 1);
        var hr = halo.GetComponent<SpriteRenderer>()!;
        hr.color = hr.color.WithAlpha(0f);
        var ghost = Sprite("Outline", item.transform, new Vector3(0f, 0f, 0.01f), FieldArt.Load(FosilRounds.PICTURE_FOLDER + "/" + fossil + "_outline", 200, 200), Color.FromBytes(60, 40, 30), PANEL_ORDER + 1);
        var effect = item.AddComponent<LearnShaderEffect>();
        effect.renderer = ghost.GetComponent<SpriteRenderer>();
        effect.glowHalo = hr;
        for (int piece = 1; piece <= 3; piece++)
        {
            // Each layer is its piece drawn in place on the whole fossil.
            var sprite = FieldArt.Load(FosilRounds.PICTURE_FOLDER + "/" + fossil + "_layer" + piece, 200, 200);
            var layer = Sprite("Piece" + piece, item.transform, Vector3.Zero, sprite, Color.FromBytes(235, 220, 180), PANEL_ORDER + 2);
            var lr = layer.GetComponent<SpriteRenderer>()!;
            lr.color = lr.color.WithAlpha(0f);
            effect.layers[piece - 1] = lr;
        }
        return effect;
    }

    private static GameObject Sprite(string name, Transform parent, Vector3 localPos, Sprite sprite, Color standIn, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = FieldArt.Tint(sprite, standIn);
        r.sortingOrder = order;
        return go;
    }
}

/// <summary>Shows only the list items inside a band around this object: the panel has no mask.</summary>
public sealed class ListWindow : Behaviour
{
    public float halfHeight = 2.6f;

    protected override void LateUpdate()
    {
        float y = transform.position.Y;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(true))
            r.enabled = MathF.Abs(r.transform.position.Y - y) <= halfHeight;
    }
}

/// <summary>A point that keeps itself a margin below the top edge of the main camera's view.</summary>
public sealed class ViewTopPoint : Behaviour
{
    public float margin = 0.35f;

    protected override void Start() => Follow();
    protected override void Update() => Follow();

    private void Follow()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var p = transform.position;
        transform.position = p with { Y = cam.transform.position.Y + cam.orthographicSize - margin };
    }
}
