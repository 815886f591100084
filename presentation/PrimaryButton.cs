using MatchStack.Engine;

namespace MatchStack.Presentation;

/// <summary>
/// Marks the main button of a screen (next level, retry, continue, the settings panel's close): the one the Enter
/// key presses through <see cref="KeyboardControls"/>. Put it on the object that carries the button.
/// </summary>
public sealed class PrimaryButton : Component
{
}
