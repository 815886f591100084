using System.Runtime.CompilerServices;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Desktop;

/// <summary>
/// A hash of everything a frame shows: each draw item with its place, size, colours, picture and text, the camera
/// and the screen. Two frames with the same signature look the same, so the host need not hurry to draw the next
/// one. An element of a kind it does not know, or live particles, make every frame count as changed.
/// </summary>
public static class FrameSignature
{
    [ThreadStatic]
    private static List<DrawItem>? _items;

    /// <summary>The signature of what the runtime shows now.</summary>
    public static long Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var items = _items ??= new();
        RenderQueue.Build(runtime, items);
        var hash = new HashCode();
        hash.Add(runtime.Screen.Width);
        hash.Add(runtime.Screen.Height);
        if (Camera.Main is { } camera)
        {
            hash.Add(camera.Transform.Position);
            hash.Add(camera.OrthographicSize);
            hash.Add(camera.BackgroundColor);
        }

        foreach (var item in items)
        {
            if (!Add(ref hash, item))
            {
                items.Clear();
                return Changing;
            }
        }

        items.Clear();
        return hash.ToHashCode();
    }

    /// <summary>A value no hash takes (a hash is 32 bits): the frame is always taken as changed.</summary>
    public const long Changing = long.MinValue;

    private static bool Add(ref HashCode hash, DrawItem item)
    {
        var element = item.Element;
        var t = element.Transform;
        hash.Add(RuntimeHelpers.GetHashCode(element));
        hash.Add(item.Alpha);
        hash.Add(item.Layer);
        hash.Add(t.Position);
        hash.Add(t.Rotation);
        hash.Add(t.LossyScale);
        if (t is RectTransform rect)
        {
            var (min, max) = rect.LocalRect;
            hash.Add(min);
            hash.Add(max);
        }

        switch (element)
        {
            case Image image:
                hash.Add(image.Color);
                hash.Add(image.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
                hash.Add(image.Material is null ? 0 : RuntimeHelpers.GetHashCode(image.Material));
                hash.Add(image.Shape);
                hash.Add(image.CornerRadius);
                hash.Add(image.FillMethod);
                hash.Add(image.FillOrigin);
                hash.Add(image.FillAmount);
                hash.Add(image.PreserveAspect);
                hash.Add(image.OutlineWidth);
                hash.Add(image.OutlineColor);
                return true;
            case TextLabel label:
                hash.Add(label.Color);
                hash.Add(label.Text);
                hash.Add(label.FontSize);
                hash.Add(label.Alignment);
                hash.Add(label.Bold);
                hash.Add(label.OutlineColor);
                hash.Add(label.OutlineWidth);
                return true;
            case SpriteRenderer sprite:
                hash.Add(sprite.Color);
                hash.Add(sprite.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(sprite.Sprite));
                hash.Add(sprite.Size);
                return true;
            case Slider slider:
                hash.Add(slider.Normalized);
                hash.Add(slider.BackgroundColor);
                hash.Add(slider.FillColor);
                hash.Add(slider.FillImage is null ? 0 : RuntimeHelpers.GetHashCode(slider.FillImage));
                return true;
            case ParticleEmitter emitter:
                return emitter.Particles.IsEmpty;
            default:
                return false;
        }
    }
}
