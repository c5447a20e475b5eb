using System.Numerics;

namespace DinoHatchery.Engine;

public enum KeyCode { None, Escape, Return, Backspace, Space, Tab, Delete, LeftArrow, RightArrow, UpArrow, DownArrow, F1, F2, F12 }

/// <summary>What the pointer and keys did since the previous frame. Positions are screen pixels, origin bottom-left.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition { get; init; }
    public bool PointerDown { get; init; }
    /// <summary>The pointer went down at least once since the previous frame.</summary>
    public bool Pressed { get; init; }
    /// <summary>The pointer went up at least once since the previous frame.</summary>
    public bool Released { get; init; }
    public IReadOnlyList<KeyCode> KeysPressed { get; init; } = [];
    public IReadOnlyList<KeyCode> KeysHeld { get; init; } = [];
    /// <summary>Characters typed since the previous frame (for input fields).</summary>
    public string TypedText { get; init; } = "";
    public float ScrollDelta { get; init; }
}

public interface IInputSource
{
    InputSnapshot Poll();
}

/// <summary>Input that tests and headless runs script ahead of time; each call queues for the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;
    private bool _down;
    private bool _pressed, _released;
    private readonly List<KeyCode> _keys = new();
    private string _typed = "";
    private float _scroll;

    public ScriptedInput MoveTo(Vector2 screenPos) { _position = screenPos; return this; }
    public ScriptedInput Press(Vector2 screenPos) { _position = screenPos; _down = true; _pressed = true; return this; }
    public ScriptedInput Release() { _down = false; _released = true; return this; }
    public ScriptedInput Release(Vector2 screenPos) { _position = screenPos; return Release(); }
    public ScriptedInput Key(KeyCode key) { _keys.Add(key); return this; }
    public ScriptedInput Type(string text) { _typed += text; return this; }
    /// <summary>Turns the mouse wheel; positive is away from the player (scrolls up).</summary>
    public ScriptedInput Scroll(float notches) { _scroll += notches; return this; }

    public InputSnapshot Poll()
    {
        var s = new InputSnapshot
        {
            PointerPosition = _position,
            PointerDown = _down,
            Pressed = _pressed,
            Released = _released,
            KeysPressed = _keys.ToArray(),
            TypedText = _typed,
            ScrollDelta = _scroll,
        };
        _pressed = _released = false;
        _keys.Clear();
        _typed = "";
        _scroll = 0;
        return s;
    }
}

/// <summary>The pointer (mouse or touch) and the keys as of the current frame.</summary>
public static class Input
{
    private static InputSnapshot _current = new();
    private static InputSnapshot _raw = new();
    private static object? _modalOwner;

    /// <summary>
    /// A modal layer (a full-screen overlay) that takes the pointer and the keys from everything
    /// else: from the next frame on, the rest of the game sees the pointer where it is but no
    /// press, release or key, and the owner reads the frame's input through <see cref="ModalInput"/>.
    /// </summary>
    public static object? modalOwner => _modalOwner;

    /// <summary>Makes <paramref name="owner"/> the modal layer (replacing any other).</summary>
    public static void BeginModal(object owner)
    {
        _modalOwner = owner;
        UIEvents.CancelPress(); // a button held when the layer came up is let go without a click
    }

    /// <summary>Ends the modal layer of <paramref name="owner"/>; another owner's stays.</summary>
    public static void EndModal(object owner)
    {
        if (ReferenceEquals(_modalOwner, owner)) _modalOwner = null;
    }

    /// <summary>The frame's whole input for the modal layer's owner; null for anyone else.</summary>
    public static InputSnapshot? ModalInput(object owner) => ReferenceEquals(_modalOwner, owner) ? _raw : null;

    public static Vector3 mousePosition => new(_current.PointerPosition, 0);
    public static Vector2 pointerPosition => _current.PointerPosition;
    public static string inputString => _current.TypedText;
    public static float scrollDelta => _current.ScrollDelta;
    public static int touchCount => _current.PointerDown ? 1 : 0;

    /// <summary>Button 0 is the pointer; other buttons never report.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _current.Pressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && _current.Released;
    public static bool GetMouseButton(int button) => button == 0 && (_current.PointerDown || _current.Pressed);
    public static bool GetKeyDown(KeyCode key) => _current.KeysPressed.Contains(key);
    public static bool GetKey(KeyCode key) => _current.KeysHeld.Contains(key) || _current.KeysPressed.Contains(key);

    internal static void BeginFrame(InputSnapshot snapshot)
    {
        _raw = snapshot;
        _current = _modalOwner is null ? snapshot : new InputSnapshot { PointerPosition = snapshot.PointerPosition };
    }

    internal static void Reset()
    {
        _current = _raw = new InputSnapshot();
        _modalOwner = null;
    }
}
