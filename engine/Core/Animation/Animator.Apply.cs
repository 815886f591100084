using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Animation;

/// <summary>Writing the current pose: clip tracks and bool bindings, relative to each target's rest values.</summary>
public sealed partial class Animator
{
    // By path: the rest pose is taken the first time a path is written, whichever clip writes it.
    // Short lists, searched in order: an animator drives a few paths and plays a few clips.
    private readonly List<PathTarget> _targets = new();
    private readonly List<BoundChannels> _boundByClip = new();
    private BoundChannels? _bound;
    private float[] _bindingValues = [];
    private AnimatorController? _bindingsOf;

    // What the last write of the pose was made from, kept only when it changed nothing: writing the same values
    // over the same objects again would change nothing either, so a settled animator skips it.
    private BoundChannels? _settled;
    private AnimatorState? _settledState;
    private float _settledTime;
    private long _settledShape;
    private long _settledLayout;
    private bool _bindingsMoved = true;

    // Rest values are taken the first time a channel writes its target, so they are the pose before any animation.
    private void ResetBindings()
    {
        var bindings = Controller?.BindingList ?? [];
        _bindingsOf = Controller;
        _bindingsMoved = true;
        if (_bindingValues.Length != bindings.Count)
        {
            // Kept when the count is the same: a pooled copy starts over on every use.
            _bindingValues = bindings.Count == 0 ? [] : new float[bindings.Count];
        }

        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            _bindingValues[i] = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
        }
    }

    private void AdvanceBindings(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        if (!ReferenceEquals(_bindingsOf, Controller))
        {
            ResetBindings();
        }

        var bindings = Controller.BindingList;
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var target = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
            var current = _bindingValues[i];
            var step = b.Seconds <= 0f ? float.MaxValue : Math.Abs(b.WhenTrue - b.WhenFalse) * Math.Max(dt, 0f) / b.Seconds;
            var next = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
            if (!MathUtil.SameBits(next, current))
            {
                _bindingsMoved = true;
            }

            _bindingValues[i] = next;
        }
    }

    private void Apply()
    {
        if (Controller is null || IsDestroyed)
        {
            return;
        }

        if (!ReferenceEquals(_bindingsOf, Controller))
        {
            ResetBindings();
        }

        // The channels a clip and the bindings drive, and the objects they write, are bound once per clip; a
        // frame only evaluates the tracks and writes. Later tracks of a channel overwrite earlier ones, bindings
        // combine with what is there, and channels are written in the order they were first named.
        var clip = _state?.Clip;
        var bound = Bind(clip);
        if (PoseStands(bound))
        {
            return;
        }

        var layout = bound.Layout;
        var n = layout.Paths.Length;

        // The values live only for this call, so every animator shares one pair of arrays; a write that wakes
        // another animator (an object shown) nests, and the inner call makes its own.
        var borrowed = !_scratchInUse;
        float[] values;
        bool[] isSet;
        if (borrowed)
        {
            values = _scratchValues is { } v && v.Length >= n ? v : _scratchValues = new float[Math.Max(n, 16)];
            isSet = _scratchSet is { } s && s.Length >= n ? s : _scratchSet = new bool[Math.Max(n, 16)];
            _scratchInUse = true;
        }
        else
        {
            values = new float[n];
            isSet = new bool[n];
        }

        try
        {
            Evaluate(bound, clip, values, isSet);
        }
        finally
        {
            if (borrowed)
            {
                _scratchInUse = false;
            }
        }
    }

    [ThreadStatic]
    private static float[]? _scratchValues;

    [ThreadStatic]
    private static bool[]? _scratchSet;

    [ThreadStatic]
    private static bool _scratchInUse;

    private void Evaluate(BoundChannels bound, AnimationClip? clip, float[] values, bool[] isSet)
    {
        var layout = bound.Layout;
        Array.Clear(isSet, 0, layout.Paths.Length);
        if (clip is not null)
        {
            var tracks = clip.TrackList;
            for (var i = 0; i < layout.TrackSlots.Length; i++)
            {
                var slot = layout.TrackSlots[i];
                values[slot] = tracks[i].Evaluate(_time);
                isSet[slot] = true;
            }
        }

        for (var i = 0; i < layout.BindingSlots.Length; i++)
        {
            var slot = layout.BindingSlots[i];
            values[slot] = isSet[slot] ? Combine(layout.Properties[slot], values[slot], _bindingValues[i]) : _bindingValues[i];
            isSet[slot] = true;
        }

        var changedNothing = true;
        for (var slot = 0; slot < layout.Paths.Length; slot++)
        {
            var target = bound.Targets[slot];
            var transform = Resolve(target);
            if (!ReferenceEquals(target.Written, transform))
            {
                target.Written = transform;
            }

            if (transform is not null)
            {
                var owner = transform.GameObject;
                var before = owner.WriteStamp;
                TakeRest(target, transform);
                Write(transform, target, in target.Rest, layout.Properties[slot], values[slot]);
                target.WrittenStamp = owner.WriteStamp;
                changedNothing &= target.WrittenStamp == before;
            }
        }

        _settled = changedNothing ? bound : null;
        _settledState = _state;
        _settledTime = _time;
        var counters = SceneTree.Of(GameObject);
        _settledShape = counters.Version;
        _settledLayout = counters.LayoutVersion;
        _bindingsMoved = false;
    }

    /// <summary>
    /// True when writing the pose now would change nothing: the last write changed nothing, and since then neither
    /// what it was made from (state, time, bindings) nor anything it reads or sets on its objects has moved. An
    /// offset of a rectangle also reads its parents' sizes, so it stands only while no tree or size changed.
    /// </summary>
    private bool PoseStands(BoundChannels bound)
    {
        if (!ReferenceEquals(_settled, bound) || _bindingsMoved || !ReferenceEquals(_settledState, _state) || !MathUtil.SameBits(_settledTime, _time))
        {
            return false;
        }

        var counters = SceneTree.Of(GameObject);
        var shapeStands = _settledShape == counters.Version && _settledLayout == counters.LayoutVersion;
        var properties = bound.Layout.Properties;
        for (var slot = 0; slot < properties.Length; slot++)
        {
            var target = bound.Targets[slot];
            var transform = Resolve(target);
            if (!ReferenceEquals(transform, target.Written))
            {
                return false;
            }

            if (transform is null)
            {
                continue;
            }

            if (transform.GameObject.WriteStamp != target.WrittenStamp
                || (!shapeStands && transform is RectTransform && properties[slot] is AnimatedProperty.OffsetX or AnimatedProperty.OffsetY))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>This animator's channels for a clip (or none): the shared layout and the targets of its paths.</summary>
    private BoundChannels Bind(AnimationClip? clip)
    {
        var controller = Controller!;
        if (_bound is { } last && ReferenceEquals(last.Clip, clip) && ReferenceEquals(last.Controller, controller) && last.Layout.IsCurrent(clip))
        {
            return last;
        }

        var index = -1;
        for (var i = 0; i < _boundByClip.Count && index < 0; i++)
        {
            if (ReferenceEquals(_boundByClip[i].Clip, clip))
            {
                index = i;
            }
        }

        var bound = index >= 0 ? _boundByClip[index] : null;
        if (bound is null || !ReferenceEquals(bound.Controller, controller) || !bound.Layout.IsCurrent(clip))
        {
            var layout = controller.LayoutFor(clip);
            var targets = new PathTarget[layout.Paths.Length];
            for (var i = 0; i < targets.Length; i++)
            {
                var path = layout.Paths[i];
                PathTarget? target = null;
                for (var j = 0; j < _targets.Count && target is null; j++)
                {
                    if (string.Equals(_targets[j].Path, path, StringComparison.Ordinal))
                    {
                        target = _targets[j];
                    }
                }

                if (target is null)
                {
                    target = new PathTarget(path);
                    _targets.Add(target);
                }

                targets[i] = target;
            }

            bound = new BoundChannels(controller, clip, layout, targets);
            if (index >= 0)
            {
                _boundByClip[index] = bound;
            }
            else
            {
                _boundByClip.Add(bound);
            }
        }

        _bound = bound;
        return bound;
    }

    private static void Write(Transform target, PathTarget path, in Rest rest, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.Scale:
                target.LocalScale = rest.Scale * value;
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = rest.Scale.X * value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = rest.Scale.Y * value };
                break;
            case AnimatedProperty.OffsetX:
                target.SetLocalPositionX(rest.Position.X + value);
                break;
            case AnimatedProperty.OffsetY:
                target.SetLocalPositionY(rest.Position.Y + value);
                break;
            case AnimatedProperty.RotationZ:
                target.LocalRotation = rest.Rotation * MathUtil.EulerZ(value);
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(path.PartsOf(target), rest, value);
                break;
            case AnimatedProperty.Brightness:
                if (path.PartsOf(target).Graphic is { } g)
                {
                    var c = rest.Color;
                    g.Color = new Color(c.R * value, c.G * value, c.B * value, g.Color.A);
                }

                break;
            case AnimatedProperty.Active:
                target.GameObject.SetActive(value > 0.5f);
                break;
            case AnimatedProperty.Red or AnimatedProperty.Green or AnimatedProperty.Blue:
                SetChannel(path.PartsOf(target), rest, property, value);
                break;
        }
    }

    private static float Combine(AnimatedProperty p, float a, float b) => p switch
    {
        AnimatedProperty.Scale or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.Alpha or AnimatedProperty.Brightness
            or AnimatedProperty.Red or AnimatedProperty.Green or AnimatedProperty.Blue => a * b,
        AnimatedProperty.Active => Math.Min(a, b),
        _ => a + b,
    };

    private static void SetAlpha(Parts parts, in Rest rest, float value)
    {
        if (parts.Group is { } group)
        {
            group.Alpha = value;
        }
        else if (parts.Graphic is { } g)
        {
            g.Color = g.Color with { A = rest.Color.A * value };
        }
        else if (parts.Sprite is { } s)
        {
            s.Color = s.Color with { A = rest.Color.A * value };
        }
    }

    private static void SetChannel(Parts parts, in Rest rest, AnimatedProperty channel, float value)
    {
        static Color With(Color c, Color restColor, AnimatedProperty channel, float value) => channel switch
        {
            AnimatedProperty.Red => c with { R = restColor.R * value },
            AnimatedProperty.Green => c with { G = restColor.G * value },
            _ => c with { B = restColor.B * value },
        };

        if (parts.Graphic is { } g)
        {
            g.Color = With(g.Color, rest.Color, channel, value);
        }
        else if (parts.Sprite is { } s)
        {
            s.Color = With(s.Color, rest.Color, channel, value);
        }
    }

    /// <summary>The object a track path names below the animator ("" = itself), looked up once and kept while it stays below.</summary>
    private Transform? Resolve(PathTarget target)
    {
        var path = target.Path;
        if (path.Length == 0)
        {
            return Transform;
        }

        if (target.Looked)
        {
            if (target.Target is not { } cached)
            {
                return null;
            }

            // Still below this animator unless its own subtree changed since it was last checked (a removal or a
            // destruction below stamps every node above it).
            var version = SceneTree.SubtreeVersion(Transform);
            if (target.CheckedAt == version || (!cached.IsDestroyed && cached.IsChildOf(Transform)))
            {
                target.CheckedAt = version;
                return cached;
            }
        }

        // Walked as spans: every card binds its paths when it starts, and splitting made strings for each.
        var t = Transform;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (part.SequenceEqual(t.GetChild(i).GameObject.Name))
                {
                    next = t.GetChild(i);
                    break;
                }
            }

            if (next is null)
            {
                WarnOnce($"path '{path}'");
                target.Looked = true;
                target.Target = null;
                return null;
            }

            t = next;
        }

        target.Looked = true;
        target.Target = t;
        target.CheckedAt = SceneTree.SubtreeVersion(Transform);
        return t;
    }

    private void PutBackRestPoses()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (!target.HasRest || target.Written is not { IsDestroyed: false } t)
            {
                continue;
            }

            ref readonly var rest = ref target.Rest;
            (t.LocalScale, t.LocalPosition, t.LocalRotation) = (rest.Scale, rest.Position, rest.Rotation);
            var parts = target.PartsOf(t);
            if (parts.Graphic is { } g)
            {
                g.Color = rest.Color;
            }
            else if (parts.Sprite is { } s)
            {
                s.Color = rest.Color;
            }

            if (parts.Group is { } group)
            {
                group.Alpha = rest.GroupAlpha;
            }

            if (!ReferenceEquals(t, Transform))
            {
                t.GameObject.SetActive(rest.Active);
            }
        }
    }

    private void ForgetRestPoses()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            _targets[i].HasRest = false;
        }
    }

    private static void TakeRest(PathTarget target, Transform transform)
    {
        if (!target.HasRest)
        {
            var owner = transform.GameObject;
            var color = owner.GetComponent<Graphic>()?.Color ?? owner.GetComponent<SpriteRenderer>()?.Color ?? Color.White;
            var alpha = owner.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            target.Rest = new Rest(transform.LocalScale, transform.LocalPosition, transform.LocalRotation, color, alpha, owner.ActiveSelf);
            target.HasRest = true;
        }
    }

    /// <summary>What one path below the animator leads to, and its pose before any animation.</summary>
    private sealed class PathTarget(string path)
    {
        public string Path { get; } = path;

        public bool Looked { get; set; }

        public Transform? Target { get; set; }

        public long CheckedAt { get; set; } = -1;

        public bool HasRest { get; set; }

        // A field, read in place: the pose is four vectors, copied for every channel written otherwise.
        public Rest Rest;

        /// <summary>What the last write of the pose found at this path, and its object's stamp after the write.</summary>
        public Transform? Written { get; set; }

        public int WrittenStamp { get; set; }

        private GameObject? _partsOf;
        private int _partsStamp;
        private Parts _parts;

        /// <summary>The parts a colour or alpha write goes to, looked up again only after the object's components changed.</summary>
        public Parts PartsOf(Transform transform)
        {
            var owner = transform.GameObject;
            if (!ReferenceEquals(_partsOf, owner) || _partsStamp != owner.PartsStamp)
            {
                _parts = new Parts(owner.GetComponent<CanvasGroup>(), owner.GetComponent<Graphic>(), owner.GetComponent<SpriteRenderer>());
                _partsOf = owner;
                _partsStamp = owner.PartsStamp;
            }

            return _parts;
        }
    }

    private readonly record struct Parts(CanvasGroup? Group, Graphic? Graphic, SpriteRenderer? Sprite);

    /// <summary>A layout bound to this animator's objects, with room for one frame's values.</summary>
    private sealed class BoundChannels(AnimatorController controller, AnimationClip? clip, ChannelLayout layout, PathTarget[] targets)
    {
        public AnimatorController Controller { get; } = controller;

        public AnimationClip? Clip { get; } = clip;

        public ChannelLayout Layout { get; } = layout;

        public PathTarget[] Targets { get; } = targets;
    }
}
