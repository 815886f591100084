using System.Numerics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using Color = MatchStack.Engine.Mathematics.Color;

namespace MatchStack.Desktop;

/// <summary>
/// Everything the renderer reads to draw one item: the item itself (element, canvas, group alpha, layer), its
/// transform and box, and the values of its kind. Two equal states draw the same pixels, so an item whose state
/// holds from one frame to the next need not be drawn again. Fields mean what their kind puts there (see
/// <see cref="TryCapture"/>); none is left over from another kind.
/// </summary>
public readonly record struct DrawItemState(
    DrawItem Item,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    Vector2 RectMin,
    Vector2 RectMax,
    Color Color,
    Color SecondColor,
    object? Picture,
    object? Material,
    int PictureVersion,
    float A,
    float B,
    float C,
    int Flags,
    string? Text,
    Vector2 Size)
{
    /// <summary>
    /// The state of an item, or false for one that changes every frame or whose kind the renderer does not know
    /// (live particles, other elements): such an item is always drawn anew.
    /// </summary>
    public static bool TryCapture(DrawItem item, out DrawItemState state)
    {
        var t = item.Element.Transform;
        var (min, max) = t is RectTransform rect ? rect.LocalRect : (Vector2.Zero, Vector2.Zero);
        state = new DrawItemState(item, t.Position, t.Rotation, t.LossyScale, min, max, default, default, null, null, 0, 0f, 0f, 0f, 0, null, default);
        switch (item.Element)
        {
            case Image image:
                var sprite = image.Material?.Sprite ?? image.Sprite;
                state = state with
                {
                    Color = image.Color,
                    SecondColor = image.OutlineColor,
                    Picture = image.Sprite,
                    Material = image.Material,
                    PictureVersion = sprite?.Texture?.Version ?? 0,
                    A = image.CornerRadius,
                    B = image.FillAmount,
                    C = image.OutlineWidth,
                    Flags = (int)image.Shape | ((int)image.FillMethod << 4) | (image.FillOrigin << 8) | (image.PreserveAspect ? 1 << 16 : 0),
                };
                return true;
            case TextLabel label:
                state = state with
                {
                    Color = label.Color,
                    SecondColor = label.OutlineColor,
                    Text = label.Text,
                    A = label.FontSize,
                    C = label.OutlineWidth,
                    Flags = (int)label.Alignment | (label.Bold ? 1 << 4 : 0),
                };
                return true;
            case SpriteRenderer renderer:
                state = state with
                {
                    Color = renderer.Color,
                    Picture = renderer.Sprite,
                    PictureVersion = renderer.Sprite?.Texture?.Version ?? 0,
                    Size = renderer.Size,
                };
                return true;
            case Slider slider:
                state = state with
                {
                    Color = slider.BackgroundColor,
                    SecondColor = slider.FillColor,
                    Picture = slider.FillImage,
                    A = slider.Normalized,
                };
                return true;
            case ParticleEmitter emitter:
                // An emitter without particles draws nothing; with some, something moves every frame.
                return emitter.Particles.IsEmpty;
            default:
                return false;
        }
    }
}
