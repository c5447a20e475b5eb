using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// Builds the interactive controls by code out of images and labels, each centred in its parent
/// (sizes and offsets in canvas units), with a rounded, friendly default look that screens can
/// recolour.
/// </summary>
public static class ControlFactory
{
    public static readonly Color TrackColor = new(0.78f, 0.74f, 0.68f);
    public static readonly Color OnColor = new(0.42f, 0.78f, 0.30f);
    public static readonly Color KnobColor = Color.white;
    public static readonly Color OutlineColor = new(0.35f, 0.22f, 0.12f);
    public static readonly Color InkColor = new(0.25f, 0.17f, 0.10f);

    /// <summary>
    /// A sliding on/off switch: a rounded track with the knob at the left while off and, green,
    /// with the knob at the right while on. Its parts are "Off" and "On".
    /// </summary>
    public static Toggle Switch(Transform parent, string name, Vector2 size, Vector2 offset, bool isOn,
        Color? onColor = null, Color? offColor = null)
    {
        var frame = UIFactory.Panel(parent, name, size, offset, Color.clear, size.Y / 2);
        float knob = size.Y * 0.8f, travel = (size.X - size.Y) / 2;
        Image Face(string part, Color color, float knobX)
        {
            var face = UIFactory.Panel(frame.transform, part, size, Vector2.Zero, color, size.Y / 2, OutlineColor, size.Y * 0.08f);
            face.raycastTarget = false;
            UIFactory.Panel(face.transform, "Knob", new Vector2(knob, knob), new Vector2(knobX, 0), KnobColor, knob / 2, OutlineColor, size.Y * 0.06f)
                .raycastTarget = false;
            return face;
        }
        var toggle = frame.gameObject.AddComponent<Toggle>();
        toggle.offGraphic = Face("Off", offColor ?? TrackColor, -travel);
        toggle.graphic = Face("On", onColor ?? OnColor, travel);
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// A horizontal slider: a rounded track ("Background"), a fill up to the value ("Fill") and a
    /// round knob ("Handle") a little taller than the track.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 offset, float value,
        float min = 0, float max = 1, Color? fillColor = null, Color? trackColor = null)
    {
        // The object itself is a tall, see-through strip, so the knob is easy to catch.
        float knob = size.Y * 1.5f;
        var hit = UIFactory.Panel(parent, name, new Vector2(size.X, knob), offset, Color.clear);
        var track = UIFactory.Panel(hit.transform, "Background", size, Vector2.Zero, trackColor ?? TrackColor, size.Y / 2, OutlineColor, size.Y * 0.12f);
        track.raycastTarget = false;
        var fill = UIFactory.Panel(track.transform, "Fill", Vector2.Zero, Vector2.Zero, fillColor ?? OnColor, size.Y / 2);
        fill.raycastTarget = false;
        var handle = UIFactory.Panel(hit.transform, "Handle", new Vector2(knob, knob), Vector2.Zero, KnobColor, knob / 2, OutlineColor, size.Y * 0.12f);
        handle.raycastTarget = false;

        var slider = hit.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.Layout();
        return slider;
    }

    /// <summary>A one-line text entry: a rounded box with the text ("Text") and a grey hint ("Placeholder").</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, Vector2 offset, string placeholder,
        InputField.ContentType contentType = Engine.InputField.ContentType.Standard, int characterLimit = 0, float fontSize = 0,
        Color? face = null, Color? textColor = null)
    {
        float fs = fontSize > 0 ? fontSize : size.Y * 0.45f;
        var box = UIFactory.Panel(parent, name, size, offset, face ?? Color.white, size.Y * 0.25f, OutlineColor, size.Y * 0.06f);
        var inner = new Vector2(size.X - size.Y * 0.6f, size.Y * 0.8f);
        var hint = UIFactory.Label(box.transform, "Placeholder", placeholder, fs, inner, Vector2.Zero,
            (textColor ?? InkColor).WithAlpha(0.45f), TextAnchor.MiddleLeft);
        var text = UIFactory.Label(box.transform, "Text", "", fs, inner, Vector2.Zero, textColor ?? InkColor, TextAnchor.MiddleLeft);

        var field = box.gameObject.AddComponent<InputField>();
        field.contentType = contentType;
        field.characterLimit = characterLimit;
        field.textComponent = text;
        field.placeholder = hint;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>A drop-down: a rounded box with the chosen option ("Label") and a small marker ("Arrow") at its right.</summary>
    public static Dropdown Dropdown(Transform parent, string name, Vector2 size, Vector2 offset, IEnumerable<string> options,
        int value = 0, float fontSize = 0, Color? face = null, Color? textColor = null)
    {
        float fs = fontSize > 0 ? fontSize : size.Y * 0.45f;
        var box = UIFactory.Panel(parent, name, size, offset, face ?? Color.white, size.Y * 0.25f, OutlineColor, size.Y * 0.06f);
        var label = UIFactory.Label(box.transform, "Label", "", fs, new Vector2(size.X - size.Y * 1.4f, size.Y * 0.8f),
            new Vector2(-size.Y * 0.4f, 0), textColor ?? InkColor, TextAnchor.MiddleLeft);
        var arrow = UIFactory.Panel(box.transform, "Arrow", new Vector2(size.Y * 0.28f, size.Y * 0.28f),
            new Vector2(size.X / 2 - size.Y * 0.5f, 0), textColor ?? InkColor);
        arrow.raycastTarget = false;
        arrow.transform.localEulerZ = 45;

        var dd = box.gameObject.AddComponent<Dropdown>();
        dd.captionText = label;
        dd.fontSize = fs;
        dd.AddOptions(options);
        dd.SetValueWithoutNotify(value);
        return dd;
    }

    /// <summary>
    /// A vertical scroll view: the object is the visible window (clipped) and its child "Content"
    /// is anchored to the window's top, as wide as the window and <paramref name="contentHeight"/>
    /// tall. Items go under the content, placed from its top down.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, Vector2 offset, float contentHeight,
        Color? background = null)
    {
        var view = UIFactory.Panel(parent, name, size, offset, background ?? Color.clear);
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", view.transform);
        var rt = content.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, contentHeight);

        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view.rectTransform;
        scroll.content = rt;
        return scroll;
    }

    /// <summary>
    /// A sideways scroll view: the object is the visible window (clipped) and its child "Content"
    /// is anchored to the window's left edge, as tall as the window and <paramref name="contentWidth"/>
    /// wide. Items go under the content, placed from its left edge.
    /// </summary>
    public static ScrollRect HorizontalScrollView(Transform parent, string name, Vector2 size, Vector2 offset, float contentWidth,
        Color? background = null)
    {
        var view = UIFactory.Panel(parent, name, size, offset, background ?? Color.clear);
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", view.transform);
        var rt = content.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(contentWidth, 0);

        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view.rectTransform;
        scroll.content = rt;
        scroll.vertical = false;
        scroll.horizontal = true;
        return scroll;
    }

    /// <summary>Places an element of a sideways scroll view's content <paramref name="left"/> units right of the content's left edge, centred up and down.</summary>
    public static RectTransform PlaceInRow(RectTransform item, float left, Vector2 size)
    {
        item.anchorMin = item.anchorMax = new Vector2(0, 0.5f);
        item.pivot = new Vector2(0, 0.5f);
        item.anchoredPosition = new Vector2(left, 0);
        item.sizeDelta = size;
        return item;
    }

    /// <summary>Places an element of a scroll view's content <paramref name="top"/> units below the content's top edge, centred across.</summary>
    public static RectTransform PlaceInContent(RectTransform item, float top, Vector2 size)
    {
        item.anchorMin = item.anchorMax = new Vector2(0.5f, 1);
        item.pivot = new Vector2(0.5f, 1);
        item.anchoredPosition = new Vector2(0, -top);
        item.sizeDelta = size;
        return item;
    }
}
