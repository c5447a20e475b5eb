/*
 * Hunts for English left on the panels of a game played in another language. EnglishOnly takes
 * from the repository's localization table the English texts that differ in the chosen language,
 * and EnglishLabels lists the active labels under a panel that still show one. Both tests go from
 * danger to the continue offer and on to the end panel; one sets the language before the scene
 * loads, the other after.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

/// <summary>
/// The first game after start-up is in the player's language on every panel, and labels made
/// before a change of language follow it.
/// </summary>
public class FirstGameLanguageTests
{
    /// <summary>
    /// Cells are split at tabs: cell 1 is English and cell 1 + language the translation, so German,
    /// language 5, is in cell 6.
    /// </summary>
    private static readonly string[][] Table = File.ReadAllLines(TablePath())
        .Where(l => l.Length > 0).Select(l => l.Split('\t')).ToArray();

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file, so the build's
    /// output depth does not matter.
    /// </summary>
    private static string TablePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DinoHatchery.sln"))) return Path.Combine(dir.FullName, "assets", "localization.txt");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>English texts (as written and in capitals) that read otherwise in the language.</summary>
    private static HashSet<string> EnglishOnly(int language)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var cells in Table)
        {
            // The table writes a line break as a backslash and an n, while labels hold a real one;
            // both are converted so that they compare equal.
            string english = cells[1].Replace("\\n", "\n"), other = cells[1 + language].Replace("\\n", "\n");
            // A text that is the same in both languages, even only in capitals, would be reported
            // on a correctly translated label.
            if (english == other || english.ToUpperInvariant() == other.ToUpperInvariant()) continue;
            set.Add(english);
            set.Add(english.ToUpperInvariant());
        }
        return set;
    }

    private static List<string> EnglishLabels(GameObject root, HashSet<string> english) =>
        root.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.activeInHierarchy && english.Contains(t.text))
            .Select(t => t.gameObject.name + ": " + t.text).ToList();

    [Theory]
    [InlineData(5)] // German
    [InlineData(6)] // Russian
    [InlineData(1)] // Vietnamese
    public void The_first_games_continue_offer_and_end_panel_show_no_english(int language)
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC, beforeLoad: () => UserInfo.Instance.Language = language);
        var english = EnglishOnly(language);

        t.Danger();
        Assert.True(t.Rescue.isShowing);
        t.Seconds(0.6f);
        Assert.Empty(EnglishLabels(t.Rescue.gameObject, english));

        t.Rescue.ShowResultEnd();
        t.Seconds(3f);
        Assert.True(t.End.isShown);
        Assert.Empty(EnglishLabels(t.End.gameObject, english));
        Assert.Empty(EnglishLabels(t.Field.sideBar!.gameObject, english));
        // An empty panel would pass the checks above, so one translated label must be found,
        // inactive ones included.
        Assert.Contains(t.End.GetComponentsInChildren<Text>(true), l => l.text == LocallizeManage.Instance.dicLocalize["time"][language]);
    }

    [Fact]
    public void Panel_labels_built_in_one_language_follow_a_change_to_another()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        var english = EnglishOnly(5);
        // Proves that the labels already exist in English before the language changes; otherwise
        // they could simply be built in German later.
        Assert.Contains(t.End.GetComponentsInChildren<Text>(true), l => l.text == "Play Again");

        UserInfo.Instance.Language = 5;
        Assert.Empty(EnglishLabels(t.Field.sideBar!.gameObject, english));
        Assert.Equal("ZEITRENNEN", t.Field.sideBar!.lb_modeGame!.text);
        t.Danger();
        t.Seconds(0.6f);
        Assert.Empty(EnglishLabels(t.Rescue.gameObject, english));
        t.Rescue.ShowResultEnd();
        t.Seconds(3f);
        Assert.Empty(EnglishLabels(t.End.gameObject, english));
        Assert.Contains(t.End.GetComponentsInChildren<Text>(), l => l.text == "Nochmal spielen");
    }
}
