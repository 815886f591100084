using System.Numerics;

namespace MatchStack.Engine.InputDevices;

/// <summary>Input of the current frame, written by the host before the frame and read by the game.</summary>
public sealed class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly Queue<Vector2> _taps = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button or a touch is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button or a touch went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button or a touch was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Wheel movement this frame in notches, positive away from the player (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The text box taking the keyboard, if one is: keys then type rather than play.</summary>
    public object? TextFocus { get; set; }

    /// <summary>Text typed since the last frame, in order (letters as the keyboard layout makes them).</summary>
    public string TypedText => _typed.ToString();

    /// <summary>True when text was typed since the last frame (asked without building the text).</summary>
    public bool HasTypedText => _typed.Length > 0;

    /// <summary>Replay call: exactly this text typed for the coming frame, whatever the host fed.</summary>
    public void ReplaceTypedText(string text)
    {
        _typed.Clear();
        _typed.Append(text);
    }

    /// <summary>Host call: one character typed for the coming frame; control characters are not text and are dropped.</summary>
    public void AddTypedChar(int codePoint)
    {
        if (codePoint is < 0x20 or (>= 0x7F and < 0xA0) or > 0x10FFFF || (codePoint is >= 0xD800 and <= 0xDFFF))
        {
            return;
        }

        _typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Host call: wheel movement for the coming frame.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            ScrollDelta += notches;
        }
    }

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

    // Taps queued by the game itself during a frame (keys turned into taps) stand first in the queue.
    private int _tapsQueuedInFrame;

    /// <summary>Taps queued from outside since the last frame (a host, a player program), not by the game's own keys.</summary>
    public IEnumerable<Vector2> TapsQueuedBetweenFrames => _taps.Skip(_tapsQueuedInFrame);

    /// <summary>How many taps <see cref="TapsQueuedBetweenFrames"/> holds, without walking them.</summary>
    internal int TapsQueuedBetweenFramesCount => _taps.Count - _tapsQueuedInFrame;

    /// <summary>Keys held, as a bit per <see cref="Key"/> value.</summary>
    public int HeldKeyMask
    {
        get
        {
            var mask = 0;
            foreach (var key in _held)
            {
                mask |= 1 << (int)key;
            }

            return mask;
        }
    }

    /// <summary>
    /// Keys that went down this frame, as a bit per <see cref="Key"/> value. It holds more than the newly held keys:
    /// a key pressed and let go between two frames is pressed yet not held.
    /// </summary>
    public int PressedKeyMask
    {
        get
        {
            var mask = 0;
            foreach (var key in _down)
            {
                mask |= 1 << (int)key;
            }

            return mask;
        }
    }

    /// <summary>Replay call: holds and presses exactly the keys of the masks, whatever the host fed.</summary>
    public void ReplaceKeys(int held, int pressed)
    {
        _held.Clear();
        _down.Clear();
        foreach (var key in AllKeys)
        {
            var bit = 1 << (int)key;
            if ((held & bit) != 0)
            {
                _held.Add(key);
            }

            if ((pressed & bit) != 0)
            {
                _down.Add(key);
            }
        }
    }

    /// <summary>Replay call: the pointer as recorded, whatever the host fed (down and up follow the recorded previous state).</summary>
    public void ReplacePointer(Vector2 position, bool held, bool previouslyHeld)
    {
        PointerPosition = position;
        PointerDown = held && !previouslyHeld;
        PointerUp = !held && previouslyHeld;
        PointerHeld = held;
    }

    /// <summary>Replay call: drops taps queued from outside, keeping the game's own.</summary>
    public void ClearTapsQueuedBetweenFrames()
    {
        var own = _taps.Take(_tapsQueuedInFrame).ToArray();
        _taps.Clear();
        foreach (var t in own)
        {
            _taps.Enqueue(t);
        }
    }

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

    /// <summary>Host call: a held key that the keyboard repeats counts as pressed again this frame (Backspace held in a text box).</summary>
    public void RepeatKey(Key key)
    {
        if (_held.Contains(key))
        {
            _down.Add(key);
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
        _tapsQueuedInFrame = _taps.Count;
        ScrollDelta = 0f;
        _typed.Clear();
        PointerDown = false;
        PointerUp = false;
        _down.Clear();
        Pad.EndFrame();
    }
}
