using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The game's cartoon look for screens built by code: warm cream cards with thick brown
/// outlines, an orange title ribbon and chunky rounded buttons with outlined captions.
/// </summary>
public static class CartoonLook
{
    // One palette for every screen: these name the play scene panels' colours by their use here.
    public static readonly Color Ink = PlayScenePanels.Chocolate;
    public static readonly Color Outline = PlayScenePanels.Chocolate;
    public static readonly Color Card = PlayScenePanels.Cream;
    public static readonly Color Ribbon = PlayScenePanels.Sun;
    public static readonly Color Go = PlayScenePanels.Leaf;
    public static readonly Color Stop = PlayScenePanels.Berry;
    public static readonly Color Plain = PlayScenePanels.Lagoon;
    public static readonly Color Dim = new(0.05f, 0.03f, 0.02f, 0.6f);

    /// <summary>A see-through dark layer over the whole screen that keeps presses from reaching what is behind.</summary>
    public static Image Dimmer(Transform parent)
    {
        var dim = new GameObject("Dim", parent);
        dim.AddComponent<RectTransform>().Stretch();
        var img = dim.AddComponent<Image>();
        img.color = Dim;
        return img;
    }

    /// <summary>
    /// The size that lets a picture cover a screen of <paramref name="screen"/> canvas units
    /// without stretching it: its own shape, cut off at the longer sides.
    /// </summary>
    public static Vector2 CoverSize(Sprite picture, Vector2 screen)
    {
        float w = picture.rect.width, h = picture.rect.height;
        if (w <= 0 || h <= 0) return screen;
        float scale = MathF.Max(screen.X / w, screen.Y / h);
        return new Vector2(w * scale, h * scale);
    }

    /// <summary>A rounded cream card with a thick outline.</summary>
    public static Image CardPanel(Transform parent, string name, Vector2 size, Vector2 offset = default) =>
        UIFactory.Panel(parent, name, size, offset, Card, 70, Outline, 12);

    /// <summary>The title ribbon across the top edge of a card, with its label "Title"; a long title takes two lines.</summary>
    public static Text TitleRibbon(Image card, string title)
    {
        var size = card.rectTransform.sizeDelta;
        var (ribbonBox, titleBox, font) = TitleRibbonFit.Layout(size.X, false);
        var ribbon = UIFactory.Panel(card.transform, "Ribbon", ribbonBox, new Vector2(0, size.Y / 2), Ribbon, 70, Outline, 10);
        ribbon.raycastTarget = false;
        var label = UIFactory.Label(ribbon.transform, "Title", title, font, titleBox, Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, Outline);
        TitleRibbonFit.Keep(ribbon, label, size.X);
        return label;
    }

    /// <summary>A chunky rounded button whose caption shows the text of <paramref name="textKey"/> (or <paramref name="caption"/> without one).</summary>
    public static Button ChunkyButton(Transform parent, string name, string caption, Vector2 size, Vector2 offset, Color face,
        Action onClick, string? textKey = null)
    {
        var button = UIFactory.Button(parent, name, caption, size, offset, face, Color.white, size.Y / 2, onClick, size.Y * 0.46f, Outline, 10);
        var label = UIFactory.CaptionOf(button);
        if (label is not null)
        {
            label.outlineColor = Outline;
            if (textKey is not null) Localize(label, textKey, caption);
        }
        return button;
    }

    /// <summary>One button of a <see cref="ButtonGrid"/>: its object name, caption (key and fallback), action and colour.</summary>
    public readonly record struct ButtonSpec(string Name, string TextKey, string Caption, Action OnClick, Color Face);

    /// <summary>
    /// Chunky buttons in two columns at -<paramref name="columnX"/> and +<paramref name="columnX"/>,
    /// row by row from <paramref name="topY"/> down by <paramref name="rowStep"/>.
    /// </summary>
    public static Button[] ButtonGrid(Transform parent, IReadOnlyList<ButtonSpec> buttons, Vector2 size, float columnX, float topY, float rowStep)
    {
        var made = new Button[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var at = new Vector2(i % 2 == 0 ? -columnX : columnX, topY - i / 2 * rowStep);
            made[i] = ChunkyButton(parent, b.Name, b.Caption, size, at, b.Face, b.OnClick, b.TextKey);
        }
        return made;
    }

    /// <summary>A label of ink-coloured text.</summary>
    public static Text InkLabel(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 offset,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UIFactory.Label(parent, name, text, fontSize, size, offset, Ink, alignment);

    /// <summary>Lets the label follow the player's language; <paramref name="fallback"/> shows until then.</summary>
    public static Text Localize(Text label, string key, string fallback, bool upperCase = false)
    {
        var text = LocallizeManage.GetText(key, fallback);
        label.text = upperCase ? text.ToUpperInvariant() : text;
        var lt = label.gameObject.AddComponent<LocalizeText>();
        lt.key = key;
        lt.upperCase = upperCase;
        return label;
    }
}
