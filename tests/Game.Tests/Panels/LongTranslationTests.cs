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

    [Theory]
    [InlineData("leaderboard tabs")]
    [InlineData("tournament boards")]
    public void A_row_of_captions_is_drawn_at_one_size_in_every_language(string row)
    {
        using var t = new PanelFixture();
        GameObject shown;
        if (row == "leaderboard tabs")
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            shown = LeaderboardScreens.Build(canvas.transform).panel!;
        }
        else shown = TournamentScenes.BuildPanel().panel!;
        shown.SetActive(true);
        var sizer = shown.GetComponentInChildren<SharedCaptionSize>()!;
        var languages = LocallizeManage.Instance.dicLocalize["stomped"].Length;
        for (int language = 0; language < languages; language++)
        {
            UserInfo.Instance.Language = language;
            t.Step();
            var drawn = sizer.Captions.Select(c => c.fontSize * FontMetrics.Labels.DrawnScale(c.text, c.fontSize, c.GetComponent<RectTransform>()!.sizeDelta)).ToArray();
            var names = string.Join(", ", sizer.Captions.Select((c, i) => $"'{c.text}' {drawn[i]:0.0}"));
            Assert.True(drawn.Max() <= drawn.Min() * 1.12f, $"language {language}: {names}");
            Assert.True(drawn.Min() >= sizer.FullSize * 0.6f, $"language {language}: {names}");
        }
    }

    /// <summary>Fails naming every label drawn far below its size in some language; answers how many labels it measured.</summary>
    private static int AssertEveryLanguageFits()
    {
        int measured = 0;
        var table = LocallizeManage.Instance.dicLocalize;
        var shrunk = new List<string>();
        var labels = EngineObject.FindObjectsOfType<LocalizeText>(includeInactive: true);
        string Shown(LocalizeText label, int language) =>
            table.TryGetValue(label.key, out var texts) && language < texts.Length
                ? label.upperCase ? texts[language].ToUpperInvariant() : texts[language]
                : label.GetComponent<Text>()?.text ?? "";
        // A row of captions kept at one size takes the size its longest caption leaves in that language.
        var rows = EngineObject.FindObjectsOfType<SharedCaptionSize>(includeInactive: true);
        float SizeOf(LocalizeText label, Text text, int language)
        {
            var row = rows.FirstOrDefault(r => r.Captions.Contains(text));
            if (row is null) return text.fontSize;
            return SharedCaptionSize.SizeFor(row.Captions.Select(c =>
                (labels.FirstOrDefault(l => l.GetComponent<Text>() == c) is { } l ? Shown(l, language) : c.text,
                 c.GetComponent<RectTransform>()!.sizeDelta.X)), row.FullSize);
        }
        foreach (var label in labels)
        {
            var text = label.GetComponent<Text>();
            var box = label.GetComponent<RectTransform>();
            if (text is null || box is null || !table.TryGetValue(label.key, out var texts)) continue;
            measured++;
            for (int language = 0; language < texts.Length; language++)
            {
                var shown = Shown(label, language);
                float k = FontMetrics.Labels.DrawnScale(shown, SizeOf(label, text, language), box.sizeDelta);
                if (k < LeastScale) shrunk.Add($"{label.gameObject.name} '{shown}' at {k:0.00}");
            }
        }
        Assert.True(shrunk.Count == 0, "texts shrunk far below their size: " + string.Join("; ", shrunk));
        return measured;
    }
}
