using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;

namespace MatchStack.Guidance;

/// <summary>
/// The hint's pointing hand. It follows its target and parks off screen when the target is gone. It taps a few
/// times to draw the eye and then rests, still pointing, so a level left alone stops drawing at the full rate
/// without the hand stuttering.
/// </summary>
public sealed class HintHand : Component
{
    /// <summary>How long the hand taps at a new target before it rests (four taps).</summary>
    public const float TapSeconds = 3.6f;

    private static readonly Vector3 OffScreen = new(-999f, -999f, 0f);

    private Transform? _transform;
    private Transform? _target;
    private Animator? _animator;
    private float _tappedFor;

    /// <summary>Whether the hand has done its tapping and holds still.</summary>
    public bool IsResting => _tappedFor >= TapSeconds;

    public void SetTarget(Transform? target)
    {
        _transform ??= Transform;
        if (!ReferenceEquals(target, _target))
        {
            Wake();
        }

        _target = target;
        if (Exists(target))
        {
            _transform.Position = target.Position;
        }
    }

    protected override void Awake() => _transform = Transform;

    protected override void OnEnable() => Wake();

    protected override void Update()
    {
        _transform ??= Transform;
        _transform.Position = Exists(_target) ? _target.Position : OffScreen;
        _animator ??= GetComponent<Animator>();
        if (IsResting || _animator is null)
        {
            return;
        }

        _tappedFor += Time.UnscaledDeltaTime;
        if (IsResting)
        {
            // The clip's first pose is the hand at rest above its target.
            _animator.Play("Tap", 0, 0f);
            _animator.Speed = 0f;
        }
    }

    private void Wake()
    {
        _tappedFor = 0f;
        _animator ??= GetComponent<Animator>();
        if (_animator is not null)
        {
            _animator.Speed = 1f;
        }
    }
}
