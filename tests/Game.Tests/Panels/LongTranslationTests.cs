/*
 * Puts the translations on real labels and measures them with the label font's metrics. The scene
 * and panel tests build their objects first and then share AssertEveryLanguageFits, which finds
 * the labels among the live objects, swaps their texts, refits the layouts and restores
 * everything. The remaining tests check that title ribbons miss their cards' buttons, that the
 * quick width estimate agrees with the font, and that captions in one row are drawn at nearly one
 * size.
 */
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

    [Theory]
    [InlineData(MainMenuScene.OriginMenu)]
    [InlineData(LoadingScene.IntroScene)]
    [InlineData(DesignScene.SceneName)]
    [InlineData(BattleScenes.SceneName)]
    public void Every_language_fits_the_labels_of_the_scene(string scene)
    {
        using var t = new PanelFixture();
        t.Game.Load(scene);
        t.Step(2);
        // With no labels found nothing could be too small, so a least count keeps an empty scene
        // from passing.
        Assert.True(AssertEveryLanguageFits() >= 5, "the scene's labels were not found");
    }

    [Theory]
    [InlineData(MainMenuScene.OriginMenu)]
    [InlineData(PlayFixture.SceneName)]
    public void A_title_ribbon_keeps_clear_of_its_cards_buttons_in_every_language(string scene)
    {
        using var t = new PanelFixture();
        if (scene == PlayFixture.SceneName)
        {
            GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
            // Registers the play scene only if an earlier test has not; the mode set above is read
            // when the scene is built.
            if (!SceneManager.IsRegistered(scene)) SceneManager.Register(scene, () => PlayScenes.Build(GAMEPLAY.gameMode));
        }
        t.Game.Load(scene);
        t.Step();
        var table = LocallizeManage.Instance.dicLocalize;
        var clashes = new List<string>();
        int ribbons = 0;
        foreach (var fit in EngineObject.FindObjectsOfType<TitleRibbonFit>(includeInactive: true))
        {
            var title = fit.GetComponentInChildren<Text>(includeInactive: true)!;
            var key = title.GetComponent<LocalizeText>()?.key;
            // A ribbon whose title has no entry in the table cannot be tried in other languages
            // and is skipped. The count of at least three below keeps the test from passing when
            // too many are skipped.
            if (key is null || !table.TryGetValue(key, out var texts)) continue;
            ribbons++;
            var ribbon = fit.GetComponent<RectTransform>()!;
            var card = fit.transform.parent!;
            var before = title.text;
            foreach (var text in texts)
            {
                title.text = text;
                // The ribbon is fitted to each text before its box is compared, so the overlap is
                // judged at the size that language gives it.
                fit.Fit();
                // Only direct children of the card are compared: they share the ribbon's parent,
                // so their anchored positions can be set against each other.
                foreach (var child in card.Children)
                    if (child.gameObject.GetComponent<Button>() is { } button && button.GetComponent<RectTransform>() is { } box && Overlap(ribbon, box))
                        clashes.Add($"{card.gameObject.name}: '{text}' over {button.gameObject.name}");
            }
            title.text = before;
            fit.Fit();
        }
        Assert.True(ribbons >= 3);
        Assert.True(clashes.Count == 0, string.Join("; ", clashes.Distinct()));
    }

    /// <summary>
    /// Takes the anchored positions as box centres. Boxes overlap when the centres are closer than
    /// half the summed sizes on both axes; widths of 100 and 60 with centres 80 apart only touch
    /// and do not count.
    /// </summary>
    private static bool Overlap(RectTransform a, RectTransform b) =>
        MathF.Abs(a.anchoredPosition.X - b.anchoredPosition.X) < (a.sizeDelta.X + b.sizeDelta.X) / 2 &&
        MathF.Abs(a.anchoredPosition.Y - b.anchoredPosition.Y) < (a.sizeDelta.Y + b.sizeDelta.Y) / 2;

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
        // No scene is loaded here, so the panel gets a canvas made by hand to hang from.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        LeaderboardScreens.Build(canvas.transform);
        Assert.True(AssertEveryLanguageFits() >= 4);
    }

    [Fact]
    public void The_games_width_estimate_is_close_to_the_label_fonts_own_widths_for_every_text()
    {
        using var t = new PanelFixture();
        LocallizeManage.GetText("None");
        var errors = new List<(float error, string text)>();
        // In a very short text one letter sways the relative error, and a line break, real or
        // escaped, would spoil a one-line width, so both kinds are left out.
        foreach (var texts in LocallizeManage.Instance.dicLocalize.Values)
            foreach (var text in texts.Where(x => x.Length >= 4 && x.Length <= 40 && !x.Contains('\n') && !x.Contains("\\n")))
            {
                float real = FontMetrics.Labels.Width(text, 100);
                // The error is signed and relative to the font: an estimate of 110 for a real 100
                // is +0.10, and a negative value means the estimate is too narrow.
                errors.Add(((TextWrap.EstimatedWidth(text, 100) - real) / real, text));
            }
        Assert.True(errors.Count > 500);
        // The band is lopsided: a text may be estimated up to 25 % too wide but only 12 % too
        // narrow.
        var far = errors.Where(e => e.error < -0.12f || e.error > 0.25f).Select(e => $"'{e.text}' {e.error:+0.00;-0.00}").ToArray();
        Assert.True(far.Length == 0, "estimated far from the font: " + string.Join("; ", far));
        var sorted = errors.Select(e => e.error).Order().ToArray();
        // The middle error must lie within 3 % of zero, so estimates that all lean one way fail
        // even when each is inside the wider band.
        Assert.InRange(sorted[sorted.Length / 2], -0.03f, 0.03f);
    }

    [Theory]
    [InlineData("leaderboard tabs")]
    [InlineData("tournament boards")]
    [InlineData("round designer")]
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
        else if (row == "tournament boards") shown = TournamentScenes.BuildPanel().panel!;
        else
        {
            t.Game.Load(DesignScene.SceneName);
            shown = EngineObject.FindObjectOfType<SharedCaptionSize>()!.gameObject;
        }
        // The panel is switched on before the search below, which does not ask for inactive
        // objects.
        shown.SetActive(true);
        var sizer = shown.GetComponentInChildren<SharedCaptionSize>()!;
        var languages = LocallizeManage.Instance.dicLocalize["stomped"].Length;
        for (int language = 0; language < languages; language++)
        {
            UserInfo.Instance.Language = language;
            // One frame lets the labels take the new language and the sizer settle on a common
            // size before measuring.
            t.Step();
            // The size seen is the font size times the shrink the box forces: 40 drawn at 0.9 is
            // 36.
            var drawn = sizer.Captions.Select(c => c.fontSize * FontMetrics.Labels.DrawnScale(c.text, c.fontSize, c.GetComponent<RectTransform>()!.sizeDelta)).ToArray();
            var names = string.Join(", ", sizer.Captions.Select((c, i) => $"'{c.text}' {drawn[i]:0.0}"));
            // The largest caption may be 12 % above the smallest, so 30 allows up to 33.6. The
            // floor of 60 % of FullSize then rules out a row that is even but tiny.
            Assert.True(drawn.Max() <= drawn.Min() * 1.12f, $"language {language}: {names}");
            Assert.True(drawn.Min() >= sizer.FullSize * 0.6f, $"language {language}: {names}");
        }
    }

    /// <summary>
    /// Puts every language's texts on the labels in turn, lets the layouts that follow their texts
    /// fit again, and fails naming every label drawn far below its size in some language; answers
    /// how many labels it measured.
    /// </summary>
    private static int AssertEveryLanguageFits()
    {
        var table = LocallizeManage.Instance.dicLocalize;
        // Inactive labels count too, so closed panels are measured. Labels without a text, a box
        // or a table entry are dropped, and the returned count covers only those kept.
        var labels = EngineObject.FindObjectsOfType<LocalizeText>(includeInactive: true)
            .Select(l => (label: l, text: l.GetComponent<Text>(), box: l.GetComponent<RectTransform>(),
                texts: table.TryGetValue(l.key, out var t) ? t : null))
            .Where(l => l.text is not null && l.box is not null && l.texts is not null).ToArray();
        var fits = EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true).OfType<ICaptionFit>().ToArray();
        var before = labels.Select(l => l.text!.text).ToArray();
        // Entries may differ in length, so the loop runs to the longest and shorter ones sit out
        // the languages they lack. Max throws on an empty array, hence the separate 0.
        int languages = labels.Length == 0 ? 0 : labels.Max(l => l.texts!.Length);
        var shrunk = new List<string>();
        for (int language = 0; language < languages; language++)
        {
            foreach (var (label, text, _, texts) in labels)
                if (language < texts!.Length) text!.text = label.upperCase ? texts[language].ToUpperInvariant() : texts[language];
            // Layouts are fitted only once every label has its new text, and measuring waits for
            // all of them, since one fit may depend on several captions.
            foreach (var fit in fits) fit.Fit();
            foreach (var (label, text, box, texts) in labels)
            {
                if (language >= texts!.Length) continue;
                float k = FontMetrics.Labels.DrawnScale(text!.text, text.fontSize, box!.sizeDelta);
                if (k < LeastScale) shrunk.Add($"{label.gameObject.name} '{text.text}' at {k:0.00}");
            }
        }
        // The old texts go back and the layouts are fitted once more before the assertion, so the
        // scene is restored even when the check fails.
        for (int i = 0; i < labels.Length; i++) labels[i].text!.text = before[i];
        foreach (var fit in fits) fit.Fit();
        Assert.True(shrunk.Count == 0, "texts shrunk far below their size: " + string.Join("; ", shrunk));
        return labels.Length;
    }
}
