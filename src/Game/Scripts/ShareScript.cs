using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The share button: takes a picture of the screen at the end of the frame and keeps it as a PNG
/// under "captures" in the data folder. A picture that cannot be written is logged; the game goes on.
/// </summary>
public sealed class ShareScript : Behaviour
{
    public const string CaptureFolder = "captures";

    /// <summary>The file the last picture went to (null before the first, or when it failed).</summary>
    public string? lastCapturePath { get; private set; }

    public void OnClickShare()
    {
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "share click sound"); }
        try { ScreenCapture.CaptureAtEndOfFrame(Save); }
        catch (Exception ex) { Log.Exception(ex, "taking a picture of the screen"); }
        Log.Info("123");
    }

    private void Save(RgbImage picture)
    {
        lastCapturePath = null;
        var data = EngineHost.Current?.DataDirectory;
        if (string.IsNullOrEmpty(data))
        {
            Log.Warning("there is no data folder to keep the picture in");
            return;
        }
        var now = WallClock.UtcNow.ToLocalTime();
        string name = "dino-hatchery-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        if (!PngWriter.TryWriteNew(picture, Path.Combine(data, CaptureFolder), name, out var path)) return;
        lastCapturePath = path;
        Log.Info("picture saved to " + path);
    }
}
