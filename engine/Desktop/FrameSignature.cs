using System.Runtime.CompilerServices;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;

namespace MatchStack.Desktop;

/// <summary>
/// A hash of everything a frame shows: the state of each draw item (see <see cref="DrawItemState"/>), the camera
/// and the screen. Two frames with the same signature look the same, so the host need not hurry to draw the next
/// one. An element of a kind it does not know, or live particles, make every frame count as changed. A second
/// signature leaves out how the items marked as <see cref="Decoration"/> look (not that they are there), so the host
/// can tell when only they move.
/// </summary>
public static class FrameSignature
{
    [ThreadStatic]
    private static List<DrawItem>? _items;

    /// <summary>The signature of what the runtime shows now.</summary>
    public static long Of(EngineRuntime runtime) => Of(runtime, out _);

    /// <summary>The signature of what the runtime shows now, and in <paramref name="withoutDecoration"/> the same without the decoration.</summary>
    public static long Of(EngineRuntime runtime, out long withoutDecoration)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        withoutDecoration = Changing;
        var items = _items ??= new();
        RenderQueue.Build(runtime, items);
        var hash = new HashCode();
        hash.Add(runtime.Screen.Width);
        hash.Add(runtime.Screen.Height);
        if (Camera.MainOf(runtime) is { } camera)
        {
            hash.Add(camera.Transform.Position);
            hash.Add(camera.OrthographicSize);
            hash.Add(camera.BackgroundColor);
        }

        var needed = hash;

        foreach (var item in items)
        {
            if (!DrawItemState.TryCapture(item, out var state))
            {
                items.Clear();
                return Changing;
            }

            hash.Add(state);
            if (Decoration.Marks(item.Element))
            {
                // Decoration coming or going is a change; only its motion is not.
                needed.Add(RuntimeHelpers.GetHashCode(item.Element));
            }
            else
            {
                needed.Add(state);
            }
        }

        items.Clear();
        withoutDecoration = needed.ToHashCode();
        return hash.ToHashCode();
    }

    /// <summary>A value no hash takes (a hash is 32 bits): the frame is always taken as changed.</summary>
    public const long Changing = long.MinValue;
}
