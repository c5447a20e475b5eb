using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A choice among <see cref="options"/>: the caption shows the chosen one, a click opens the
/// list of all of them over the screen (below the control, or above it when there is no room)
/// and a click on one picks it. A click beside the list closes it without reaching what lies
/// under it.
/// </summary>
public sealed class Dropdown : Selectable
{
    public sealed class OptionData(string text)
    {
        public string text { get; set; } = text ?? "";
    }

    private int _value;
    private GameObject? _list;

    public List<OptionData> options { get; } = new();
    public Text? captionText { get; set; }
    /// <summary>Called with the new index when the choice changes through the list or <see cref="value"/>.</summary>
    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>Height of a row of the list in canvas units; 0 uses the control's own height.</summary>
    public float itemHeight { get; set; }
    public float fontSize { get; set; } = 44;
    public Color listColor { get; set; } = Color.white;
    public Color itemColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color selectedItemColor { get; set; } = new(1f, 0.85f, 0.4f);
    public Color itemTextColor { get; set; } = new(0.2f, 0.15f, 0.1f);
    public float cornerRadius { get; set; } = 16;

    public bool IsExpanded => _list is not null && _list.IsAlive;

    /// <summary>The open list (for tests and styling), or null.</summary>
    public GameObject? list => IsExpanded ? _list : null;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Mathf.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is null || !captionText.IsAlive) return;
        captionText.text = _value >= 0 && _value < options.Count ? options[_value].text : "";
    }

    protected internal override void Awake() => RefreshShownValue();
    protected internal override void OnDisable() => Hide();
    protected internal override void OnDestroy() => Hide();

    protected internal override void OnPointerClick(Vector2 screen)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list; does nothing without options or outside a canvas.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || !isActiveAndEnabled) return;
        var canvas = UILayout.RootCanvasOf(gameObject);
        if (canvas is null || UILayout.BoxOf(gameObject) is not { } box) return;

        var ls = canvas.transform.localScale;
        float scale = canvas.scaleFactor * MathF.Abs(ls.Y == 0 ? 1 : ls.Y);
        var screenCentre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        float width = MathF.Abs(box.Size.X) / scale;
        float row = itemHeight > 0 ? itemHeight : MathF.Abs(box.Size.Y) / scale;
        float height = row * options.Count;
        var below = (new Vector2(box.Center.X, box.Center.Y - MathF.Abs(box.Size.Y) / 2) - screenCentre) / scale;
        var above = (new Vector2(box.Center.X, box.Center.Y + MathF.Abs(box.Size.Y) / 2) - screenCentre) / scale;
        bool openUp = below.Y - height < -canvas.size.Y / 2 && above.Y + height <= canvas.size.Y / 2;

        var root = UIFactory.Layer(canvas.transform, name + " List");
        // Catches every press beside the list, so closing does not also press what is below.
        var blocker = new GameObject("Blocker", root.transform);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var panel = new GameObject("List", root.transform);
        var rt = panel.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, openUp ? 0f : 1f);
        rt.anchoredPosition = openUp ? above : below;
        rt.sizeDelta = new Vector2(width, height);
        var bg = panel.AddComponent<Image>();
        bg.color = listColor;
        bg.cornerRadius = cornerRadius;

        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var face = i == _value ? selectedItemColor : itemColor;
            var item = UIFactory.Button(panel.transform, "Item " + i, options[i].text, new Vector2(width - 8, row - 4),
                new Vector2(0, height / 2 - (i + 0.5f) * row), face, itemTextColor, cornerRadius * 0.6f,
                () => Pick(index), fontSize);
            item.pressedScale = 1f;
        }
        _list = root;
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }

    public void Hide()
    {
        if (_list is null) return;
        var l = _list;
        _list = null;
        if (l.IsAlive) EngineObject.Destroy(l);
    }
}
