namespace DinoHatchery.Engine;

/// <summary>A renderer that can hand over the pixels of the frame it draws.</summary>
public interface IScreenGrabber
{
    /// <summary>Asks for the pixels of the next frame drawn; <see cref="TakeGrab"/> gives them after it.</summary>
    void GrabNextFrame();

    /// <summary>The pixels grabbed from the last frame (the game's view, without the window's borders), or null.</summary>
    RgbImage? TakeGrab();
}

/// <summary>Pictures of the screen as the player sees it.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// At the end of the current frame, once it is drawn, hands <paramref name="onCaptured"/> an RGB
    /// picture of the screen's size. Without a window (headless, tests) the picture is blank.
    /// </summary>
    public static void CaptureAtEndOfFrame(Action<RgbImage> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        var host = EngineHost.Current;
        if (host is null) throw new InvalidOperationException("no engine host is running");
        host.RequestCapture(onCaptured);
    }

    /// <summary>A blank (black) picture of the screen's size.</summary>
    public static RgbImage Blank() => new(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
}
