/*
 * Follows a text from the table to the screen: LocallizeManage.Parse splits tab-separated rows
 * into a key and its cells, GetText picks the cell of the language that LanguageSource returns,
 * and LocalizeText fills in arguments and writes the result to a Text or TextMesh. The parser
 * tests bring their own small tables, while the lookup and label tests expect the game's real
 * texts.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Assets;

public class LocalisationTests : IDisposable
{
    private readonly GameTestHost _t = new(boot: false);

    public void Dispose()
    {
        // The source is static and outlives the test, so a language left at 5 or 6 would change
        // what the next test reads.
        LocallizeManage.LanguageSource = () => 0;
        _t.Dispose();
    }

    private static Dictionary<string, string[]> Parse(string text)
    {
        var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
        LocallizeManage.Parse(text, map);
        return map;
    }

    [Fact]
    public void A_table_ending_in_a_line_feed_loads_every_row_and_the_empty_key_once()
    {
        // The final line feed leaves an empty last line, which is stored under the key "" with no
        // cells: two rows, three keys.
        var map = Parse("a\tA\tÀ\nb\tB\tBé\n");
        Assert.Equal(["", "a", "b"], map.Keys.Order());
        Assert.Equal(["B", "Bé"], map["b"]);
        Assert.Empty(map[""]);
    }

    [Fact]
    public void A_repeated_key_stops_the_reading_and_keeps_the_rows_before_it()
    {
        using var log = Log.Capture();
        // Reading ends at the second a, so a keeps 1 rather than 3 and the row c is not reached.
        var map = Parse("a\t1\nb\t2\na\t3\nc\t4");
        Assert.Equal(["a", "b"], map.Keys.Order());
        Assert.Equal("1", map["a"][0]);
        Assert.True(log.Contains("'a' is in the table twice", LogLevel.Error));
    }

    [Fact]
    public void Backslash_n_is_a_line_break_and_a_carriage_return_stays_in_the_last_cell()
    {
        // In the table the break is two characters, a backslash and an n. Rows are split at the
        // line feed alone, so the carriage return before it stays with x.
        var map = Parse("k\tone\\ntwo\tx\r\nz\tw");
        Assert.Equal("one\ntwo", map["k"][0]);
        Assert.Equal("x\r", map["k"][1]);
    }

    /// <summary>
    /// A filled placeholder also takes the blank after it, so "{0} !" with 5 gives "5!". If an
    /// index has no argument or a brace is unclosed, the whole text is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("Bravo {0} !", new[] { "5" }, "Bravo 5!")]
    [InlineData("From {0} to {1} now", new[] { "a", "b" }, "From ato bnow")]
    [InlineData("Day {0}", new[] { "3" }, "Day 3")]
    [InlineData("Broken {2} text", new[] { "1" }, "Broken {2} text")]
    [InlineData("Unclosed {0 brace", new[] { "1" }, "Unclosed {0 brace")]
    [InlineData("No {0} args", new string[0], "No {0} args")]
    public void Arguments_fill_in_and_a_text_that_does_not_fit_shows_as_it_is(string text, string[] args, string expected)
    {
        Assert.Equal(expected, LocalizeText.Render(text, args));
    }

    [Theory]
    [InlineData(0, "Play")]
    [InlineData(6, "Играть")]
    [InlineData(8, "Gioca")]
    [InlineData(42, "Play")]
    [InlineData(-1, "Play")]
    public void A_language_outside_the_table_falls_back_to_the_first_column(int language, string expected)
    {
        LocallizeManage.LanguageSource = () => language;
        Assert.Equal(expected, LocallizeManage.GetText("play"));
    }

    [Fact]
    public void A_missing_key_gives_the_empty_text()
    {
        Assert.Equal("", LocallizeManage.GetText("no such key"));
        Assert.Equal("", LocallizeManage.GetText(null!));
    }

    [Fact]
    public void Labels_show_their_key_and_follow_every_change_of_language_until_destroyed()
    {
        var ui = new GameObject("plain").AddComponent<Text>();
        var plain = ui.gameObject.AddComponent<LocalizeText>();
        plain.key = "newgame";
        var world = new GameObject("formatted").AddComponent<TextMesh>();
        var formatted = world.gameObject.AddComponent<LocalizeText>();
        formatted.key = "day";
        formatted.paramsText = ["4"];
        var gone = new GameObject("gone").AddComponent<Text>();
        gone.gameObject.AddComponent<LocalizeText>().key = "play";
        // The keys are set after the components are added, so the texts are checked only once a
        // frame has run.
        _t.Step(1);
        Assert.Equal("New Game", ui.text);
        Assert.Equal("Day 4", world.text);
        Assert.Equal("Play", gone.text);

        // The frame after Destroy lets the removal take effect before the language changes; the
        // old "Play" then shows that the destroyed label no longer listens.
        EngineObject.Destroy(gone.gameObject);
        _t.Step(1);
        LocallizeManage.LanguageSource = () => 5;
        // The handlers run inside Invoke, so the new source must be in place before it or they
        // would render the old language.
        LocallizeManage.OnLanguageChange?.Invoke();
        Assert.Equal("Neues Spiel", ui.text);
        Assert.Equal("Tag 4", world.text);
        Assert.Equal("Play", gone.text);
    }
}
