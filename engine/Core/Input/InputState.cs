using System.Numerics;

namespace MatchStack.Engine;

/// <summary>Keys the desktop host reports; the game reads them only through <see cref="Input"/>.</summary>
public enum Key
{
    None,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Space,
    Enter,
    Escape,
    F11,
    Other,
    Up,
    Down,
    PageUp,
    PageDown,
    Left,
    Right,
}

/// <summary>Input of the current frame, written by the host before the frame and read by the game.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly Queue<Vector2> _taps = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button or a touch is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button or a touch went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button or a touch was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Any key, button or touch is held.</summary>
    public bool AnyHeld => PointerHeld || _held.Count > 0 || Pad.AnyHeld;

    /// <summary>The game pad, if one is plugged in.</summary>
    public GamepadState Pad { get; } = new();

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool WasKeyPressed(Key key) => _down.Contains(key);

    public IReadOnlyCollection<Key> KeysPressedThisFrame => _down;

    /// <summary>Host call: the pointer state for the coming frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerDown = held && !PointerHeld;
        PointerUp = !held && PointerHeld;
        PointerHeld = held;
    }

    /// <summary>
    /// Queues a synthetic tap (press and release) at a screen point. The next frame's input step routes it exactly
    /// like a mouse click, so keyboard shortcuts and the autoplayer go through the same handlers as a player.
    /// </summary>
    public void QueueTap(Vector2 screenPoint) => _taps.Enqueue(screenPoint);

    internal bool TryDequeueTap(out Vector2 point) => _taps.TryDequeue(out point);

    /// <summary>Host call: a key's state for the coming frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_held.Add(key))
            {
                _down.Add(key);
            }
        }
        else
        {
            _held.Remove(key);
        }
    }

    /// <summary>Releases every key and the pointer (focus lost).</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        Pad.ReleaseAll();
        SetPointer(PointerPosition, false);
    }

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _down.Clear();
        Pad.EndFrame();
    }
}

/// <summary>Input polling for game code.</summary>
public static class Input
{
    private static readonly InputState Fallback = new();

    private static InputState State => EngineRuntime.Current?.Input ?? Fallback;

    /// <summary>Any key, button or touch is held.</summary>
    public static bool AnyKey => State.AnyHeld;

    /// <summary>The primary button or a touch went down this frame.</summary>
    public static bool PrimaryDown => State.PointerDown;

    /// <summary>The primary button or a touch is held.</summary>
    public static bool PrimaryHeld => State.PointerHeld;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool WasKeyPressed(Key key) => State.WasKeyPressed(key);

    /// <summary>The game pad of this frame.</summary>
    public static GamepadState Pad => State.Pad;
}
