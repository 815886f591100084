using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// A short text that rises over a collection ("X4"). When the next one appears beside it, or the reward badge
/// shows, it gives way: it fades out quickly while drifting up, so only the newest reads at full strength.
/// </summary>
public sealed class ComboLabel : Component, IPoolable
{
    /// <summary>Seconds a label takes to fade once it has given way.</summary>
    public const float GiveWaySeconds = 0.18f;

    /// <summary>How far a label that gave way drifts up while it fades, in canvas units.</summary>
    public const float GiveWayRise = 60f;

    public CanvasGroup group = null!;

    private float _fading = -1f;

    public bool IsGivingWay => _fading >= 0f;

    /// <summary>Every live label directly under the parent gives way, except the one given.</summary>
    public static void GiveWayAll(Transform? parent, ComboLabel? except = null)
    {
        if (parent is null)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.GetComponent<ComboLabel>() is { } label && !ReferenceEquals(label, except) && !child.GameObject.IsDestroyPending)
            {
                label.GiveWay();
            }
        }
    }

    public void GiveWay()
    {
        if (_fading < 0f)
        {
            _fading = 0f;
        }
    }

    // A label taken again from the pool reads at full strength until the next one comes; its root, moved up and
    // hidden by the last fade, is placed and shown again by the pool.
    public void ResetForReuse()
    {
        _fading = -1f;
        if (group is not null)
        {
            group.Alpha = 1f;
        }
    }

    protected override void Start() => GiveWayAll(Transform.Parent, this);

    protected override void Update()
    {
        if (_fading < 0f || group is null)
        {
            return;
        }

        var before = _fading;
        _fading = MathF.Min(1f, _fading + (Time.DeltaTime / GiveWaySeconds));
        var step = _fading - before;
        group.Alpha = 1f - _fading;
        Transform.LocalPosition += new Vector3(0f, GiveWayRise * step, 0f);
        if (_fading >= 1f)
        {
            GameObject.SetActive(false);
        }
    }
}
