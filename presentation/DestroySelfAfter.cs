using MatchStack.Engine.Objects;

namespace MatchStack.Presentation;

/// <summary>
/// Removes its object a fixed time of game time after its first frame. The short-lived effects that carry it on
/// their root come from the pool: what they change is their animator's to write and their emitters' to clear,
/// which the engine puts back, and the timer starts again with the next life's first frame.
/// </summary>
public sealed class DestroySelfAfter : Component, IPoolable
{
    public float seconds = 3f;

    public void ResetForReuse()
    {
        // Nothing of its own carries over: the timer of the last life was dropped with it.
    }

    public void DestroySelf() => Destroy(GameObject);

    protected override void Start() => Invoke(nameof(DestroySelf), seconds);
}
