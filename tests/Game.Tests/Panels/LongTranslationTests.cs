using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

/// <summary>
/// The play scene's labels hold their texts in every language at close to their own size: a
/// text too long for one line has a box tall enough to break in two, as the window does.
/// </summary>
public class LongTranslationTests
{
    /// <summary>The least share of its own size a label's text may be drawn at.</summary>
    private const float LeastScale = 0.7f; // far below its neighbours: more than 30 % smaller

    /// <summary>The share of its size a text is drawn at in its box (the window's rule: it breaks only with room for two lines).</summary>
    private static float DrawnScale(string text, float font, System.Numerics.Vector2 box)
    {
        float Width(string line) => line.Length * font * TextWrap.AverageCharWidth;
        var lines = text.Split('\n');
        if (box.Y >= font * 2.2f && lines.Any(l => Width(l) > box.X))
            lines = TextWrap.Wrap(text, TextWrap.CharsPerLine(font, box.X)).Split('\n');
        float widest = lines.Max(Width);
        float height = font * (1 + 1.15f * (lines.Length - 1));
        float k = widest > box.X ? box.X / widest : 1f;
        if (lines.Length > 1 && height * k > box.Y) k = box.Y / height;
        return k;
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC)]
    [InlineData(GAMEPLAY.MODE_TIMER)]
    public void Every_language_fits_the_labels_of_the_play_scenes_panels(int mode)
    {
        using var t = new PlayFixture(mode);
        AssertEveryLanguageFits();
    }

    [Fact]
    public void Every_language_fits_the_labels_of_the_tournament_panel()
    {
        using var t = new PanelFixture();
        TournamentScenes.BuildPanel();
        Assert.True(AssertEveryLanguageFits() >= 10);
    }

    [Fact]
    public void Every_language_fits_the_labels_of_the_leaderboard_panel()
    {
        using var t = new PanelFixture();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        LeaderboardScreens.Build(canvas.transform);
        Assert.True(AssertEveryLanguageFits() >= 4);
    }

    /// <summary>Fails naming every label drawn far below its size in some language; answers how many labels it measured.</summary>
    private static int AssertEveryLanguageFits()
    {
        int measured = 0;
        var table = LocallizeManage.Instance.dicLocalize;
        var shrunk = new List<string>();
        foreach (var label in EngineObject.FindObjectsOfType<LocalizeText>(includeInactive: true))
        {
            var text = label.GetComponent<Text>();
            var box = label.GetComponent<RectTransform>();
            if (text is null || box is null || !table.TryGetValue(label.key, out var texts)) continue;
            measured++;
            for (int language = 0; language < texts.Length; language++)
            {
                var shown = label.upperCase ? texts[language].ToUpperInvariant() : texts[language];
                float k = DrawnScale(shown, text.fontSize, box.sizeDelta);
                if (k < LeastScale) shrunk.Add($"{label.gameObject.name} '{shown}' at {k:0.00}");
            }
        }
        Assert.True(shrunk.Count == 0, "texts shrunk far below their size: " + string.Join("; ", shrunk));
        return measured;
    }
}
