using MatchStack.Engine.Objects;

namespace MatchStack.Presentation;

/// <summary>Removes its object a fixed time of game time after its first frame.</summary>
public sealed class DestroySelfAfter : Component
{
    public float seconds = 3f;

    public void DestroySelf() => Destroy(GameObject);

    protected override void Start() => Invoke(nameof(DestroySelf), seconds);
}
