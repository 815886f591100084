using System.Numerics;
using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.InputDevices;

/// <summary>
/// Input of the engine running on this thread, for code that is not a component (a component polls its own
/// engine through its <c>Input</c>). With no engine running here, a poll is an error, never a default.
/// </summary>
public static class Input
{
    private static EngineInput State => EngineRuntime.Require("Input").InputView;

    /// <inheritdoc cref="EngineInput.AnyKey"/>
    public static bool AnyKey => State.AnyKey;

    /// <inheritdoc cref="EngineInput.PrimaryDown"/>
    public static bool PrimaryDown => State.PrimaryDown;

    /// <inheritdoc cref="EngineInput.PrimaryHeld"/>
    public static bool PrimaryHeld => State.PrimaryHeld;

    /// <inheritdoc cref="EngineInput.PointerPosition"/>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool WasKeyPressed(Key key) => State.WasKeyPressed(key);

    /// <inheritdoc cref="EngineInput.TypedText"/>
    public static string TypedText => State.TypedText;

    /// <inheritdoc cref="EngineInput.ScrollDelta"/>
    public static float ScrollDelta => State.ScrollDelta;

    /// <inheritdoc cref="EngineInput.Pad"/>
    public static GamepadState Pad => State.Pad;
}
