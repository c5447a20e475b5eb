using System.Collections.Concurrent;

namespace DinoHatchery.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the log; <paramref name="Actionable"/> marks a line a player or operator can act on.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, bool Actionable = false);

/// <summary>
/// The one logger of the game. Every line goes to the sinks that are attached;
/// the last lines are kept in memory so tests (and the crash overlay) can read them.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Replaced whole on every change, so a line is written without taking the lock.
    private static Action<LogEntry>[] _sinks = [];
    private static readonly ConcurrentQueue<LogEntry> Recent = new();
    private const int RecentCapacity = 2000;

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;
    public static bool WriteToConsole { get; set; }
    /// <summary>The console shows only actionable lines (the rest still reach every sink, the log file among them).</summary>
    public static bool QuietConsole { get; set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, context + ": " + ex.GetType().Name + ": " + ex.Message);

    /// <summary>A line a player or operator can act on: the console shows it even when it is quiet.</summary>
    public static void Tell(LogLevel level, string message) => Write(level, message, actionable: true);

    public static void Write(LogLevel level, string message) => Write(level, message, actionable: false);

    private static void Write(LogLevel level, string message, bool actionable)
    {
        // One line per message: a multi-line text is folded so log readers stay simple.
        message = message.Replace("\r", "").Replace('\n', ' ');
        var entry = new LogEntry(level, message, actionable);
        Recent.Enqueue(entry);
        while (Recent.Count > RecentCapacity && Recent.TryDequeue(out _)) { }
        if (WriteToConsole && level >= MinimumConsoleLevel && (actionable || !QuietConsole))
            Console.Error.WriteLine($"[{level}] {message}");
        foreach (var s in Volatile.Read(ref _sinks))
        {
            try { s(entry); } catch { /* a broken sink never breaks the game */ }
        }
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
        return new Unsubscriber(() =>
        {
            lock (Gate)
            {
                int i = Array.IndexOf(_sinks, sink);
                if (i >= 0) _sinks = [.. _sinks[..i], .. _sinks[(i + 1)..]];
            }
        });
    }

    /// <summary>Collects every line written while the returned capture is alive.</summary>
    public static LogCapture Capture() => new();

    public static IReadOnlyList<LogEntry> RecentEntries() => Recent.ToArray();
    public static void ClearRecent() { while (Recent.TryDequeue(out _)) { } }

    private sealed class Unsubscriber(Action onDispose) : IDisposable
    {
        private Action? _onDispose = onDispose;
        public void Dispose() { Interlocked.Exchange(ref _onDispose, null)?.Invoke(); }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _subscription;

    internal LogCapture()
    {
        _subscription = Log.AddSink(e => { lock (_entries) _entries.Add(e); });
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);
    public bool Contains(string fragment, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment, LogLevel? level = null) =>
        Messages(level).Count(m => m.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => _subscription.Dispose();
}
