using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;

namespace MatchStack.Desktop;

/// <summary>
/// A hash of everything a frame shows: the state of each draw item (see <see cref="DrawItemState"/>), the camera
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
        if (Camera.MainOf(runtime) is { } camera)
        {
            hash.Add(camera.Transform.Position);
            hash.Add(camera.OrthographicSize);
            hash.Add(camera.BackgroundColor);
        }

        foreach (var item in items)
        {
            if (!DrawItemState.TryCapture(item, out var state))
            {
                items.Clear();
                return Changing;
            }

            hash.Add(state);
        }

        items.Clear();
        return hash.ToHashCode();
    }

    /// <summary>A value no hash takes (a hash is 32 bits): the frame is always taken as changed.</summary>
    public const long Changing = long.MinValue;
}
