using Raylib_cs;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Catches the key taps the window library's per-frame key state loses: a key that goes down
/// and up again between two frames (a quick tap, key automation) leaves the key "up" before and
/// after, so it never reads as pressed. The library also queues every key press as it arrives;
/// draining that queue once per frame finds those taps. A tap found only there reaches the game
/// as a press without a hold: the step that gets it sees the key down, the next one sees it up.
/// </summary>
internal static class QuickKeys
{
    /// <summary>
    /// Adds to <paramref name="pressed"/> each key of <paramref name="keys"/> the library queued
    /// since the last frame and that is not in it yet. Read once per frame, after the frame's
    /// own key states (the queue is emptied by the reading and by the library's next frame).
    /// </summary>
    public static void AddQueuedPresses(ReadOnlySpan<(KeyboardKey Key, KeyCode Code)> keys, List<KeyCode> pressed)
    {
        for (int queued = (int)Raylib.GetKeyPressed(); queued != 0; queued = (int)Raylib.GetKeyPressed())
        {
            foreach (var (key, code) in keys)
                if ((int)key == queued && !pressed.Contains(code)) pressed.Add(code);
        }
    }
}
