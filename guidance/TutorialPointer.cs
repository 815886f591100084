using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Guidance;

/// <summary>
/// The tutorial overlay's one pointing hand. It waits for its target (a hand card may still be landing when the
/// overlay opens), then follows it with a gentle tap on real time, since the overlay pauses the game.
/// </summary>
public sealed class TutorialPointer : Component
{
    private const float TapPeriod = 0.9f;
    private const float TapLift = 18f;

    public RectTransform visual = null!;

    private Func<Transform?>? _findTarget;
    private Transform? _target;
    private Vector2 _rest;

    /// <summary>The thing pointed at, if any.</summary>
    public Transform? Target => _target;

    /// <summary>Points at what the function finds; it is asked again each frame until it finds something.</summary>
    public void PointAt(Func<Transform?> findTarget)
    {
        _findTarget = findTarget;
        _target = null;
        Follow();
    }

    protected override void Awake()
    {
        if (visual is not null)
        {
            _rest = visual.AnchoredPosition;
        }
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (!Exists(_target) && _findTarget is not null)
        {
            _target = _findTarget();
        }

        var shown = Exists(_target) && _target.GameObject.ActiveInHierarchy;
        visual?.GameObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        Transform.Position = _target!.Position with { Z = Transform.Position.Z };
        var phase = MathF.Sin(Time.UnscaledTime * MathF.Tau / TapPeriod);
        visual!.AnchoredPosition = _rest + new Vector2(0f, TapLift * 0.5f * (1f + phase));
        visual.LocalScale = Vector3.One * (0.95f - (0.05f * phase));
    }
}
