using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Builds user-interface elements by code, the way a scene file would hold them: each element
/// is a named object with a rectangle centred in its parent (offsets and sizes in canvas units).
/// </summary>
public static class UIFactory
{
    /// <summary>An empty element with a rectangle, centred in its parent.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Centered(size, offset);
        return go;
    }

    /// <summary>
    /// An object without a rectangle: it fills its parent and is moved by its local position
    /// (canvas units), so whole screens can slide with the ordinary move tweens.
    /// </summary>
    public static GameObject Layer(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A plain coloured panel, optionally with rounded corners and an outline.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 offset, Color color,
        float cornerRadius = 0, Color? border = null, float borderWidth = 0)
    {
        var img = Element(parent, name, size, offset).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        if (border is { } b && borderWidth > 0)
        {
            img.borderColor = b;
            img.borderWidth = borderWidth;
        }
        return img;
    }

    /// <summary>A picture; a missing sprite leaves a see-through box rather than a white one.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 offset = default)
    {
        var img = Element(parent, name, size, offset).AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        if (sprite is null) img.color = Color.clear;
        return img;
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 offset,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var t = Element(parent, name, size, offset).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        if (outline is { } o) t.outlineColor = o;
        return t;
    }

    /// <summary>
    /// A button: a rounded face that catches the pointer, with its caption on a child named "Text".
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 offset,
        Color face, Color captionColor, float cornerRadius = 0, Action? onClick = null, float fontSize = 0,
        Color? border = null, float borderWidth = 0)
    {
        var img = Panel(parent, name, size, offset, face, cornerRadius, border, borderWidth);
        var button = img.gameObject.AddComponent<Button>();
        Label(img.transform, "Text", caption, fontSize > 0 ? fontSize : size.Y * 0.45f, size * new Vector2(0.9f, 0.9f),
            Vector2.Zero, captionColor);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/> (its child "Text"), or null.</summary>
    public static Text? CaptionOf(Button button) => button.transform.Find("Text")?.GetComponent<Text>();

    /// <summary>Fades a graphic's opacity to <paramref name="alpha"/>; the tween dies with the graphic.</summary>
    public static Tweener Fade(Graphic graphic, float alpha, float duration)
    {
        float from = graphic.color.a;
        return Tween.Value(from, alpha, duration, a => graphic.color = graphic.color.WithAlpha(a), graphic);
    }
}
