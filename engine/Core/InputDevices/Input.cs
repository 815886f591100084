using System.Numerics;
using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.InputDevices;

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

    /// <summary>Text typed since the last frame.</summary>
    public static string TypedText => State.TypedText;

    /// <summary>Wheel notches this frame, positive when scrolled up.</summary>
    public static float ScrollDelta => State.ScrollDelta;

    /// <summary>The game pad of this frame.</summary>
    public static GamepadState Pad => State.Pad;
}
