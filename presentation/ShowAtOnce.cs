using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>With motion reduced, a screen's entrance is not played: it stands at its last pose from the first frame.</summary>
public sealed class ShowAtOnce : Component
{
    public string state = "Show";

    protected override void Start()
    {
        if (Motion.Reduced && GetComponent<Animator>() is { } animator)
        {
            animator.Play(state, 0, 1f);
        }
    }
}
