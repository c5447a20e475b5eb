/*
 * Declares the command-line options as shared static instances, so the instance that is registered
 * is also the key a caller looks the parsed value up with. The numeric options go through one
 * parser, WholeNumber, which records a bad value as an error on the parse result instead of
 * throwing. Describe then turns the collected errors of that result into the text to print.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace DinoHatchery.App;

/// <summary>
/// The game's options and their checks. A value of the wrong kind or out of range is a plain
/// message naming the option; the caller stops with exit code 2 before anything opens.
/// </summary>
public static class CommandLineOptions
{
    /// <summary>Exit code of a run that stopped on a bad option or a missing display.</summary>
    public const int UsageError = 2;

    public static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the launch scene" };
    /// <summary>
    /// The minimum of 1 refuses 0 and negative counts while parsing, so a value that was read
    /// without error is at least 1.
    /// </summary>
    public static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Stop after this many frames (1 or more)",
        CustomParser = r => WholeNumber(r, "--frames", "a number of frames", min: 1),
    };
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window" };
    /// <summary>
    /// With int.MinValue as the minimum the range check can't fail, so negative seeds are accepted
    /// and just the int range limits them.
    /// </summary>
    public static readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the random sources (a whole number)",
        CustomParser = r => WholeNumber(r, "--seed", "a whole number", min: int.MinValue),
    };
    /// <summary>
    /// Recursive lets the option also be given after a subcommand, which the operator commands need
    /// to find their database.
    /// </summary>
    public static readonly Option<string?> Data = new("--data") { Description = "The user's data folder", Recursive = true };
    public static readonly Option<bool> Offline = new("--offline") { Description = "Run with every online feature off" };
    public static readonly Option<string?> Cloud = new("--cloud")
    {
        Description = "The cloud to use instead of cloud.db in the data folder: a cloud server's address (http://127.0.0.1:5080), or the path of a cloud.db shared by players who each keep their own --data",
        Recursive = true,
    };
    public static readonly Option<bool> Verbose = new("--verbose") { Description = "Show every log line on the console, debug lines too" };

    public static readonly Option<string?> IpEchoUrl = new("--ip-echo-url") { Description = "Address of the IP-echo service of the country lookup (off when unset)" };
    public static readonly Option<string?> GeoUrl = new("--geo-url") { Description = "Address of the geolocation service of the country lookup (off when unset)" };

    public static readonly Option<string?> ProbeUrl = new("--probe-url")
    {
        Description = "Address the connectivity probe asks (an http or https page; any 2xx answer counts as online); without it the game's own cloud is asked",
    };

    public static readonly Option<bool> Stats = new("--stats") { Description = "Print what the run cost at its end: fps, worst frame, CPU, peak memory, launch to first frame" };

    public static IEnumerable<Option> All => [Scene, Frames, Screenshot, Headless, Seed, Data, Offline, Cloud, Verbose, IpEchoUrl, GeoUrl, ProbeUrl, Stats];

    /// <summary>
    /// Returns null only together with an error on the result, so a null without an error means the
    /// option was not given.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result, string option, string what, int min)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{option} needs {what}");
            return null;
        }
        var text = result.Tokens[0].Value;
        // Only digits with an optional leading sign pass, whatever the system's culture: "-5" is
        // read, while "1.5", "1,000" and "2147483648" (past the int range) get the message that
        // quotes the text.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{option} needs {what}, not '{text}'");
            return null;
        }
        if (value < min)
        {
            result.AddError($"{option} must be {min} or more, not {value}");
            return null;
        }
        return value;
    }

    /// <summary>The messages of a parse that found errors, one per line, followed by where to read more.</summary>
    public static string Describe(ParseResult parsed)
    {
        // Distinct keeps a message that several errors share from being printed twice.
        var lines = parsed.Errors.Select(e => e.Message).Distinct().ToList();
        lines.Add("Run with --help to see the options.");
        return string.Join(Environment.NewLine, lines);
    }
}
