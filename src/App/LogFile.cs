using System.Globalization;
using System.Text;
using DinoHatchery.Engine;

namespace DinoHatchery.App;

/// <summary>
/// The whole log of one run, every line with its level, in a file in the data folder. The
/// previous run's file is kept beside it under <see cref="PreviousName"/>. The file is bounded:
/// past <see cref="MaxBytes"/> it says so once and takes no more lines (the console and the
/// in-memory log go on).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "dino-hatchery.log";
    public const string PreviousName = "dino-hatchery.previous.log";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;
    private readonly Func<DateTime> _now;
    private long _written;
    private bool _full;

    private LogFile(string path, long maxBytes, Func<DateTime> now)
    {
        Path = path;
        MaxBytes = maxBytes;
        _now = now;
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _sink = Log.AddSink(Write);
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>
    /// Starts this run's log file in <paramref name="dataDirectory"/>, keeping the previous run's
    /// beside it. Null (and the reason in <paramref name="error"/>) when the folder cannot take it.
    /// </summary>
    public static LogFile? Open(string dataDirectory, out string? error, long maxBytes = DefaultMaxBytes, Func<DateTime>? now = null)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(dataDirectory, PreviousName), overwrite: true);
            error = null;
            return new LogFile(path, maxBytes, now ?? (() => DateTime.UtcNow));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        var line = $"{_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{entry.Level}] {entry.Message}";
        lock (_gate)
        {
            if (_full) return;
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            if (_written + size > MaxBytes)
            {
                _full = true;
                _writer.WriteLine($"[Warning] the log file reached {MaxBytes} bytes; later lines of this run are not written");
                return;
            }
            try
            {
                _writer.WriteLine(line);
                _written += size;
            }
            catch (IOException) { _full = true; }
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_gate)
        {
            try { _writer.Dispose(); } catch (IOException) { }
        }
    }
}
