namespace DinoHatchery.Engine;

/// <summary>
/// Plain text files of the running host's data folder, named by a bare file name (no folder,
/// no "..", so a name can never reach outside the folder). Failures come back as a message,
/// never as an exception.
/// </summary>
public static class DataFiles
{
    /// <summary>The data folder of the running host, or null when it has none.</summary>
    public static string? Folder => EngineHost.Current?.DataDirectory;

    /// <summary>The full path of a data file, or null (with the reason) when there is no folder or the name is not a bare file name.</summary>
    public static string? PathOf(string name, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            error = $"\"{name}\" is not a file name";
            return null;
        }
        var folder = Folder;
        if (string.IsNullOrEmpty(folder))
        {
            error = "there is no data folder";
            return null;
        }
        return Path.Combine(folder, name);
    }

    /// <summary>Appends one line (a line break is added) to a data file, creating the folder and the file when needed.</summary>
    public static bool TryAppendLine(string name, string line, out string? path, out string? error)
    {
        path = PathOf(name, out error);
        if (path is null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The lines of a data file; empty (and no error) when the file does not exist.</summary>
    public static bool TryReadLines(string name, out string[] lines, out string? error)
    {
        lines = [];
        var path = PathOf(name, out error);
        if (path is null) return false;
        try
        {
            if (File.Exists(path)) lines = File.ReadAllLines(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            error = ex.Message;
            return false;
        }
    }
}
