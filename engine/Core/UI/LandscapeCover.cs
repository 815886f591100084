using System.Numerics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>
/// Keeps a full-screen picture painted for a portrait screen from being stretched on a landscape one: there it
/// covers its parent at its own shape (cut at the top and bottom) instead of spanning it. On a portrait screen it
/// spans the parent, as built.
/// </summary>
public sealed class LandscapeCover : Component
{
    /// <summary>The picture's width over its height.</summary>
    public float Aspect { get; set; } = 9f / 16f;

    private Vector2 _parentSize = new(-1f);

    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent)
        {
            return;
        }

        var size = parent.Size;
        if (size == _parentSize)
        {
            return;
        }

        var first = _parentSize.X < 0f;
        _parentSize = size;
        if (!ScreenForm.IsLandscape(Screen.Width, Screen.Height))
        {
            if (!first)
            {
                rect.Stretch();
            }

            return;
        }

        var cover = Aspect <= 0f ? size : new Vector2(MathF.Max(size.X, size.Y * Aspect), MathF.Max(size.Y, size.X / Aspect));
        rect.Anchor(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = cover;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
