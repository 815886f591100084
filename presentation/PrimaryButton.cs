using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// Marks the main button of a screen (next level, retry, continue, the settings panel's close): the one the Enter
/// key presses through <see cref="KeyboardControls"/>. Put it on the object that carries the button.
/// </summary>
public sealed class PrimaryButton : Component
{
    /// <summary>True when the marked button is shown and can be pressed (not on its way out with what carries it).</summary>
    public bool IsReady =>
        IsActiveAndEnabled && Transform is RectTransform && GetComponent<Button>() is { TakesPresses: true };

    /// <summary>The first ready marked button at or below a screen's root, if any.</summary>
    public static RectTransform? ReadyUnder(GameObject root)
    {
        foreach (var marker in root.GetComponentsInChildren<PrimaryButton>())
        {
            if (marker.IsReady)
            {
                return (RectTransform)marker.Transform;
            }
        }

        return null;
    }
}
