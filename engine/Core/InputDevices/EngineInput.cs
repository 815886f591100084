using System.Numerics;

namespace MatchStack.Engine.InputDevices;

/// <summary>One engine's input of the frame, polled as game code polls it.</summary>
public sealed class EngineInput
{
    private readonly InputState _state;

    internal EngineInput(InputState state) => _state = state;

    /// <summary>Any key, button or touch is held.</summary>
    public bool AnyKey => _state.AnyHeld;

    /// <summary>The primary button or a touch went down this frame.</summary>
    public bool PrimaryDown => _state.PointerDown;

    /// <summary>The primary button or a touch is held.</summary>
    public bool PrimaryHeld => _state.PointerHeld;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => _state.PointerPosition;

    public bool WasKeyPressed(Key key) => _state.WasKeyPressed(key);

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText => _state.TypedText;

    /// <summary>Wheel notches this frame, positive when scrolled up.</summary>
    public float ScrollDelta => _state.ScrollDelta;

    /// <summary>The game pad of this frame.</summary>
    public GamepadState Pad => _state.Pad;
}
