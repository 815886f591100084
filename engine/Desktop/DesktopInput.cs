using System.Numerics;
using MatchStack.Engine.InputDevices;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Feeds the engine's input from the window before each frame: the left mouse button is the pointer (a press is a
/// pointer-down), the named keys are held keys, and any other key counts as one more held key. A key tapped and
/// released between two frames still counts as held on the next one, and so does a click: Raylib keeps no record
/// of those for the mouse, so the presses are recorded as they arrive (<see cref="ClickQueue"/>).
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Kp5, Key.Digit5), (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7), (KeyboardKey.Kp8, Key.Digit8), (KeyboardKey.Kp9, Key.Digit9),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
    ];

    private static readonly HashSet<KeyboardKey> Named = Keys.Select(k => k.Raylib).ToHashSet();

    private readonly Dictionary<Key, bool> _held = new();
    private readonly HashSet<KeyboardKey> _pressedNow = new();
    private readonly HashSet<KeyboardKey> _otherHeld = new();

    public void Feed(InputState input, Viewport viewport)
    {
        var screenW = Math.Max(1, Raylib.GetScreenWidth());
        var screenH = Math.Max(1, Raylib.GetScreenHeight());
        var toRender = new Vector2(Raylib.GetRenderWidth() / (float)screenW, Raylib.GetRenderHeight() / (float)screenH);
        var (held, mouse) = Clicks.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        input.SetPointer(viewport.WindowToScreen(mouse * toRender), held);

        // Raylib's queue keeps every key press, even one released again before the frame saw it held.
        _pressedNow.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _pressedNow.Add(k);
            if (!Named.Contains(k))
            {
                _otherHeld.Add(k);
            }
        }

        _held.Clear();
        foreach (var (rl, key) in Keys)
        {
            var isDown = Raylib.IsKeyDown(rl) || _pressedNow.Contains(rl);
            _held[key] = _held.GetValueOrDefault(key) || isDown;
        }

        foreach (var (key, isDown) in _held)
        {
            input.SetKey(key, isDown);
        }

        input.AddScroll(Raylib.GetMouseWheelMove());

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.RepeatKey(Key.Backspace);
        }

        // Typed text comes as characters of the keyboard's layout, apart from the keys (a text field reads these).
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.AddTypedChar(c);
        }

        // A key tapped within one frame still counts as held for that frame.
        input.SetKey(Key.Other, _otherHeld.Count > 0);
        _otherHeld.RemoveWhere(k => Raylib.IsKeyUp(k));
    }

    /// <summary>The left button's presses as they arrived (filled by <see cref="MouseButtonHook"/> where it can be installed).</summary>
    public ClickQueue Clicks { get; } = new();

    /// <summary>True while input is under way: a button or key held, released or pressed this frame, or clicks to replay.</summary>
    public bool Busy(InputState input) =>
        input.AnyHeld || input.PointerUp || input.KeysPressedThisFrame.Count > 0 || input.TypedText.Length > 0 || _pressedNow.Count > 0 || Clicks.Pending > 0;

    /// <summary>True when the key went down since the last frame (however briefly).</summary>
    public bool WasPressed(KeyboardKey key) => _pressedNow.Contains(key);

    /// <summary>Forgets held keys and the pointer (the window lost its focus).</summary>
    public void Release(InputState input)
    {
        _otherHeld.Clear();
        Clicks.Clear();
        input.ReleaseAll();
    }
}
