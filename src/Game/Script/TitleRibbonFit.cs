using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Something that lays captions out again for the texts they hold now (after a change of language).</summary>
public interface ICaptionFit
{
    void Fit();
}

/// <summary>
/// A card's title ribbon that grows for a long title: a title of several words that would be
/// drawn far below its size on one line gets a taller ribbon and breaks into two lines.
/// Follows every change of the title's text.
/// </summary>
public sealed class TitleRibbonFit : Behaviour, ICaptionFit
{
    public const float Font = 72, TwoLineFont = 62;
    /// <summary>Below this share of its size on one line, a title of several words takes two lines.</summary>
    public const float LeastOneLineScale = 0.85f;

    private Image? _ribbon;
    private Text? _title;
    private float _cardWidth;
    private string? _seen;

    public static TitleRibbonFit Keep(Image ribbon, Text title, float cardWidth)
    {
        var fit = ribbon.gameObject.AddComponent<TitleRibbonFit>();
        fit._ribbon = ribbon;
        fit._title = title;
        fit._cardWidth = cardWidth;
        fit.Fit();
        return fit;
    }

    /// <summary>Whether the title takes two lines.</summary>
    public bool IsTwoLines { get; private set; }

    /// <summary>
    /// The ribbon's and the title's box: one line, or two on a taller ribbon of the same width (a
    /// card's close button sits beside the ribbon's end).
    /// </summary>
    public static (Vector2 ribbon, Vector2 title, float font) Layout(float cardWidth, bool twoLines) => twoLines
        ? (new Vector2(cardWidth * 0.74f, 190), new Vector2(cardWidth * 0.68f, 160), TwoLineFont)
        : (new Vector2(cardWidth * 0.74f, 140), new Vector2(cardWidth * 0.68f, 110), Font);

    /// <summary>Whether <paramref name="text"/> wants two lines on a card of <paramref name="cardWidth"/>.</summary>
    public static bool WantsTwoLines(string text, float cardWidth)
    {
        if (!text.Trim().Contains(' ')) return false;
        float room = Layout(cardWidth, false).title.X;
        return TextWrap.EstimatedWidth(text, Font) * LeastOneLineScale > room;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (_ribbon == null || _title == null || _title.text == _seen) return;
        _seen = _title.text;
        IsTwoLines = WantsTwoLines(_title.text, _cardWidth);
        var (ribbon, title, font) = Layout(_cardWidth, IsTwoLines);
        _ribbon.rectTransform.sizeDelta = ribbon;
        _title.rectTransform.sizeDelta = title;
        _title.fontSize = font;
    }
}
