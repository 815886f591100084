namespace MatchStack.Engine.Animation;

/// <summary>
/// The channels (path and property) that one clip of a controller drives together with the controller's bool
/// bindings, in the order they are first named, and the channel of each track and binding. Shared by every
/// animator playing that clip, so an animator binds its objects once instead of matching names every frame.
/// </summary>
internal sealed class ChannelLayout
{
    private readonly AnimatorController _controller;
    private readonly int _trackCount;
    private readonly int _bindingCount;

    private ChannelLayout(AnimatorController controller, AnimationClip? clip)
    {
        _controller = controller;
        var paths = new List<string>();
        var properties = new List<AnimatedProperty>();
        int SlotOf(string path, AnimatedProperty property)
        {
            for (var i = 0; i < paths.Count; i++)
            {
                if (properties[i] == property && string.Equals(paths[i], path, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            paths.Add(path);
            properties.Add(property);
            return paths.Count - 1;
        }

        var tracks = clip?.Tracks ?? [];
        _trackCount = tracks.Count;
        TrackSlots = new int[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            TrackSlots[i] = SlotOf(tracks[i].Path, tracks[i].Property);
        }

        var bindings = controller.Bindings;
        _bindingCount = bindings.Count;
        BindingSlots = new int[bindings.Count];
        for (var i = 0; i < bindings.Count; i++)
        {
            BindingSlots[i] = SlotOf(bindings[i].Path, bindings[i].Property);
        }

        Paths = paths.ToArray();
        Properties = properties.ToArray();
    }

    public string[] Paths { get; }

    public AnimatedProperty[] Properties { get; }

    /// <summary>The channel of each of the clip's tracks, in track order.</summary>
    public int[] TrackSlots { get; }

    /// <summary>The channel of each of the controller's bindings, in binding order.</summary>
    public int[] BindingSlots { get; }

    /// <summary>False once tracks or bindings were added after the layout was made.</summary>
    public bool IsCurrent(AnimationClip? clip) =>
        (clip?.Tracks.Count ?? 0) == _trackCount && _controller.Bindings.Count == _bindingCount;

    public static ChannelLayout Build(AnimatorController controller, AnimationClip? clip) => new(controller, clip);
}
