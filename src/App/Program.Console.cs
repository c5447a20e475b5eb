using DinoHatchery.Engine;

namespace DinoHatchery.App;

public static partial class Program
{
    /// <summary>This run's log file in the data folder; without one, the console shows every line instead.</summary>
    private static LogFile? OpenLogFile(string dataDirectory)
    {
        var file = LogFile.Open(dataDirectory, out var error);
        if (file is null)
        {
            Log.QuietConsole = false;
            Log.Warning($"no log file in {dataDirectory} ({error}); every line goes to the console");
        }
        else Log.Info("log file: " + file.Path);
        return file;
    }

    /// <summary>A line for the person at the console, as a plain sentence, and into the log.</summary>
    private static void Say(LogLevel level, string message)
    {
        if (Log.QuietConsole)
        {
            Console.Error.WriteLine(message);
            Log.Write(level, message);
        }
        else Log.Write(level, message);
    }
}
