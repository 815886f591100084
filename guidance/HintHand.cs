using System.Numerics;
using MatchStack.Engine.Objects;

namespace MatchStack.Guidance;

/// <summary>The hint's pointing hand. It follows its target and parks off screen when the target is gone.</summary>
public sealed class HintHand : Component
{
    private static readonly Vector3 OffScreen = new(-999f, -999f, 0f);

    private Transform? _transform;
    private Transform? _target;

    public void SetTarget(Transform? target)
    {
        _transform ??= Transform;
        _target = target;
        if (Exists(target))
        {
            _transform.Position = target.Position;
        }
    }

    protected override void Awake() => _transform = Transform;

    protected override void Update()
    {
        _transform ??= Transform;
        _transform.Position = Exists(_target) ? _target.Position : OffScreen;
    }
}
