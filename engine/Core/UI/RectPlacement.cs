using System.Numerics;

namespace MatchStack.Engine.UI;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, anchored position, size delta and scale.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta, Vector3 Scale)
{
    /// <summary>A rectangle of a size at a point of the parent (0..1 each way), pivot at its centre.</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f) =>
        new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size, new Vector3(scale, scale, scale));

    /// <summary>Where the rectangle is now.</summary>
    public static RectPlacement Of(RectTransform rect) =>
        new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale);

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.SizeDelta = SizeDelta;
        rect.AnchoredPosition = AnchoredPosition;
        rect.LocalScale = Scale;
    }
}
