/*
 * Runs the program's Main inside the test process and checks exit codes, console text and the log
 * file it leaves. RunProgram swaps both console streams for one writer, appends the data folder to
 * the arguments and puts the streams back afterwards. Each test works in its own temporary folder,
 * which Dispose removes after resetting the static console switches of Log. The display check is
 * called directly with made-up environment values, and the size limit of the log file is tried on
 * a LogFile opened without Main.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.App.Tests;

/// <summary>How the executable starts and stops: its options, the display check, the console and the log file.</summary>
public sealed class StartTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each case gets a new folder
    /// and finds no log from an earlier one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dh-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // These switches are static, so a value left by one run would still hold for the next test
        // in the process.
        Log.WriteToConsole = false;
        Log.QuietConsole = false;
        // The folder need not exist, for instance after the display test, which writes nothing; a
        // failed delete must not fail the test.
        try { Directory.Delete(_data, true); } catch { }
    }

    private (int Code, string Output) Run(params string[] args) => RunProgram(_data, args);

    /// <summary>Runs the program in this process on a data folder, catching what it writes on both consoles.</summary>
    internal static (int Code, string Output) RunProgram(string data, params string[] args)
    {
        var outWas = Console.Out;
        var errWas = Console.Error;
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(output);
        // The data folder goes last, so the bare "--frames" row has "--data" right behind it
        // instead of the end of the line. Main finishes before the text is read, because a tuple
        // is evaluated from left to right.
        try { return (Program.Main([.. args, "--data", data]), output.ToString()); }
        finally
        {
            Console.SetOut(outWas);
            Console.SetError(errWas);
        }
    }

    [Theory]
    [InlineData("--frames 0", "--frames must be 1 or more, not 0")]
    [InlineData("--frames -5", "--frames must be 1 or more, not -5")]
    [InlineData("--frames abc", "--frames needs a number of frames, not 'abc'")]
    [InlineData("--frames 2.5", "--frames needs a number of frames, not '2.5'")]
    [InlineData("--frames 99999999999", "--frames needs a number of frames, not '99999999999'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("analytics tail -3", "N must be 1 or more")]
    [InlineData("--geo-url ftp://example.org", "--geo-url")]
    [InlineData("--probe-url ftp://example.org/", "--probe-url: the probe address \"ftp://example.org/\" is not an absolute http or https address")]
    [InlineData("--probe-url example.org/health", "--probe-url")]
    public void A_bad_value_stops_with_a_plain_message_and_exit_code_2(string args, string message)
    {
        // Splitting on spaces turns "--frames -5" into two arguments, so no value in the rows may
        // itself contain a space.
        var (code, output) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, output);
        Assert.DoesNotContain("System.", output); // no internal type names
        Assert.DoesNotContain("Usage:", output);  // a message, not the whole help text
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("", "  ", true, true)]
    [InlineData(":0", null, true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(":97", null, false, true)]
    [InlineData(":98", null, null, false)] // no X library to ask: the window gets its chance
    public void Without_a_display_that_answers_the_game_says_what_to_do(string? display, string? wayland, bool? answers, bool stops)
    {
        // The environment comes in as a function, so the real variables of the machine play no
        // part. The second delegate stands for asking the display: true or false is its answer,
        // null means that nobody could be asked.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var problem = DisplayCheck.Problem(Env, _ => answers);
        // Elsewhere than on Linux each row must give no problem, whatever its expected result
        // says.
        if (!OperatingSystem.IsLinux()) { Assert.Null(problem); return; }
        Assert.Equal(stops, problem is not null);
        if (stops) Assert.EndsWith("run under a desktop, or with xvfb-run, or use --headless", problem);
    }

    [Fact]
    public void A_normal_headless_start_keeps_the_console_quiet_and_the_whole_log_in_the_file()
    {
        var (first, quiet) = Run("--headless", "--scene", "HDOriginGamePlay1", "--frames", "30", "--seed", "3", "--offline");
        Assert.Equal(0, first);
        Assert.Equal("", quiet.Trim());
        var log = File.ReadAllText(Path.Combine(_data, LogFile.FileName));
        Assert.Contains("[Error] have tut: 0", log);     // the rules' error-level traces are all there
        Assert.Contains("[Info] log file:", log);

        // The next run keeps this one's file beside its own.
        var (second, _) = Run("--headless", "--frames", "5", "--offline", "--verbose");
        Assert.Equal(0, second);
        // The first run's file must survive byte for byte under the previous name, so the second
        // start has to move it away before writing its own.
        Assert.Equal(log, File.ReadAllText(Path.Combine(_data, LogFile.PreviousName)));
    }

    [Fact]
    public void Verbose_shows_every_line_on_the_console()
    {
        var (code, output) = Run("--headless", "--scene", "HDOriginGamePlay1", "--frames", "5", "--offline", "--verbose");
        Assert.Equal(0, code);
        Assert.Contains("[Error] have tut: 0", output);
        Assert.Contains("[Info] log file:", output);
    }

    [Fact]
    public void The_log_file_stops_at_its_bound_and_says_so_once()
    {
        Directory.CreateDirectory(_data);
        // The block closes the log file before it is read back and measured below.
        using (var file = LogFile.Open(_data, out var error, maxBytes: 2000)!)
        {
            Assert.Null(error);
            for (int i = 0; i < 200; i++) Log.Info("line number " + i + " of a long run");
        }
        var text = File.ReadAllText(Path.Combine(_data, LogFile.FileName));
        // Unbounded, 200 lines of at least 27 characters would take over 5400 bytes. The 200 bytes
        // above the bound leave room for the closing notice.
        Assert.True(new FileInfo(Path.Combine(_data, LogFile.FileName)).Length < 2200);
        Assert.Contains("line number 0 of", text);
        Assert.DoesNotContain("line number 199 of", text);
        // Many lines are refused after the bound is reached, yet the notice may appear for the
        // first of them only.
        Assert.Single(text.Split('\n'), l => l.Contains("reached 2000 bytes"));
    }
}
