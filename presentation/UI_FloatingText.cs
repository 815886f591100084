using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>A short-lived text; its motion and lifetime are authored on its template.</summary>
public sealed class UI_FloatingText : Component
{
    public TextLabel textMesh = null!;

    /// <summary>Authored on the template; no behaviour reads it yet.</summary>
    public bool FlyToProgressBar { get; set; }

    public void Initialize(string text, Color textColor)
    {
        textMesh.Text = text;
        textMesh.Color = textColor;
    }
}
