using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>Multiplies the alpha of everything below it (fades).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>With false, elements below catch no pointer presses.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
