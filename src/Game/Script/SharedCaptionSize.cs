using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Keeps a row of captions (tabs, a row of buttons) at one font size: the largest, up to their own
/// size, at which the longest of them still fits its box. The window would otherwise shrink each
/// long caption on its own and leave it far smaller than its neighbours. Follows every change of
/// the captions' texts (a change of language).
/// </summary>
public sealed class SharedCaptionSize : Behaviour, ICaptionFit
{
    private Text[] _captions = [];
    private float _size;
    private string[] _seen = [];

    /// <summary>Adds the sizer to <paramref name="host"/> for <paramref name="captions"/>, all of <paramref name="size"/> at most.</summary>
    public static SharedCaptionSize Keep(GameObject host, float size, params Text[] captions)
    {
        var sizer = host.AddComponent<SharedCaptionSize>();
        sizer._captions = captions;
        sizer._size = size;
        sizer._seen = new string[captions.Length];
        sizer.Fit();
        return sizer;
    }

    /// <summary>The size given to every caption for their texts now.</summary>
    public static float SizeFor(IEnumerable<(string text, float width)> captions, float size)
    {
        float k = 1f;
        foreach (var (text, width) in captions)
        {
            float wide = TextWrap.EstimatedWidth(text, size);
            if (wide > width && width > 0) k = MathF.Min(k, width / wide);
        }
        return size * k;
    }

    /// <summary>The captions kept at one size.</summary>
    public IReadOnlyList<Text> Captions => _captions;
    /// <summary>The size the captions have when all of them fit.</summary>
    public float FullSize => _size;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        bool changed = false;
        for (int i = 0; i < _captions.Length; i++)
            if (_captions[i] is { } c && c.text != _seen[i])
            {
                _seen[i] = c.text;
                changed = true;
            }
        if (!changed) return;
        float size = SizeFor(_captions.Where(c => c != null)
            .Select(c => (c.text, c.GetComponent<RectTransform>()?.sizeDelta.X ?? 0f)), _size);
        foreach (var c in _captions)
            if (c != null) c.fontSize = size;
    }
}
