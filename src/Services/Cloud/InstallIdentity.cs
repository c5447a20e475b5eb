using System.Security.Cryptography;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// A random identifier made once per install and kept in the user's data folder. Analytics and
/// the funnel tell installs apart by it; it says nothing about the machine or the player.
/// </summary>
public static class InstallIdentity
{
    public const string FileName = "install-id";

    /// <summary>A fresh identifier: 32 lower-case hex digits from the system's secure random source.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// The install's identifier from the data folder, made and stored on first use. Two processes
    /// that start together agree on one identifier. When the folder cannot be written the
    /// identifier lasts for this run only (logged).
    /// </summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            for (int attempt = 0; ; attempt++)
            {
                if (TryRead(path, out var existing)) return existing;
                if (!File.Exists(path))
                {
                    var id = NewId();
                    try
                    {
                        // Creating only when absent is atomic, so the first of several starting processes wins.
                        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                        fs.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                        fs.Flush(true);
                        return id;
                    }
                    catch (IOException) when (File.Exists(path))
                    {
                        continue; // another process made it first: read theirs
                    }
                }
                // Present but unreadable: give a writer that has just created it a moment to finish.
                if (attempt < 20 && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < TimeSpan.FromSeconds(2))
                {
                    Thread.Sleep(10);
                    continue;
                }
                // A damaged identifier file: keep it aside, never lose what was there.
                var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
                try
                {
                    File.Move(path, aside, overwrite: false);
                    Log.Warning($"install identifier file was damaged; kept aside as {aside}; a new one is made");
                }
                catch (IOException) { /* another process moved it already */ }
                if (attempt > 40) throw new IOException("the install identifier file keeps changing");
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"install identifier cannot be kept in {dataDirectory} ({ex.Message}); using one for this run only");
            return NewId();
        }
    }

    private static bool TryRead(string path, out string id)
    {
        id = "";
        if (!File.Exists(path)) return false;
        var text = File.ReadAllText(path).Trim();
        if (text.Length != 32 || !text.All(Uri.IsHexDigit)) return false;
        id = text.ToLowerInvariant();
        return true;
    }
}
