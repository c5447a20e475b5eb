using System.Diagnostics;
using System.Globalization;

namespace DinoHatchery.App;

/// <summary>
/// What a run cost, measured as it goes and printed at its end (--stats): drawn frames per
/// second, the worst frame after the first, processor time per second of play, peak memory,
/// and the time from the process's start to the first drawn frame.
/// </summary>
internal sealed class RunStats
{
    private readonly Stopwatch _wall = new();
    private readonly List<double> _frameMs = new(4096);
    private double _lastFrameAt;
    private double _firstFrameSeconds = double.NaN;
    private TimeSpan _cpuAtFirstFrame;

    private static readonly List<(string Step, double Seconds)> LaunchSteps = new();

    /// <summary>Notes when a step of the launch ended, in seconds from the process's start (for the report; the launching thread).</summary>
    public static void Launched(string step) => LaunchSteps.Add((step, SinceProcessStart()));

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Call after each drawn frame.</summary>
    public void FrameDrawn()
    {
        if (!_wall.IsRunning)
        {
            _firstFrameSeconds = SinceProcessStart();
            _wall.Start();
            _cpuAtFirstFrame = Process.GetCurrentProcess().TotalProcessorTime;
            return;
        }
        double now = _wall.Elapsed.TotalMilliseconds;
        _frameMs.Add(now - _lastFrameAt);
        _lastFrameAt = now;
    }

    public string Report(long steps, int drops, double droppedSeconds, int textures, double textureSeconds = 0)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        double wall = _wall.Elapsed.TotalSeconds;
        double cpu = (self.TotalProcessorTime - _cpuAtFirstFrame).TotalSeconds;
        var sorted = _frameMs.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var c = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            string.Format(c, "stats: launch to first frame {0:0.000} s", _firstFrameSeconds),
            "stats: launch steps " + (LaunchSteps.Count == 0 ? "(none noted)"
                : string.Join(", ", LaunchSteps.Select(s => string.Format(c, "{0} at {1:0.000} s", s.Step, s.Seconds)))),
            string.Format(c, "stats: {0} frames after the first in {1:0.00} s: {2:0.0} fps, {3} steps ({4:0.0} per second)",
                _frameMs.Count, wall, wall > 0 ? _frameMs.Count / wall : 0, steps, wall > 0 ? steps / wall : 0),
            string.Format(c, "stats: frame ms median {0:0.0}, 99th {1:0.0}, worst {2:0.0}; {3} over 25 ms",
                P(0.5), P(0.99), sorted.Length == 0 ? 0 : sorted[^1], sorted.Count(x => x > 25)),
            "stats: slowest frames (number: ms) " + string.Join(", ", _frameMs.Select((ms, i) => (ms, i: i + 2))
                .OrderByDescending(f => f.ms).Take(5).Select(f => string.Format(c, "{0}: {1:0.0}", f.i, f.ms))),
            string.Format(c, "stats: garbage collections gen0 {0}, gen1 {1}, gen2 {2}", GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)),
            string.Format(c, "stats: cpu {0:0.00} cores ({1:0.00} s over {2:0.00} s)", wall > 0 ? cpu / wall : 0, cpu, wall),
            string.Format(c, "stats: peak memory {0:0} MB, managed heap {1:0} MB, textures {2} (loaded in {3:0.000} s)",
                self.PeakWorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, textures, textureSeconds),
            string.Format(c, "stats: lag dropped {0} times ({1:0.000} s)", drops, droppedSeconds));
    }
}
