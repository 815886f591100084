using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Deck;

/// <summary>One slot of the hand. Dealt cards pile up as its children, the newest (last child) on top.</summary>
public sealed class FaceUpCardPoint : Component
{
    /// <summary>Marks an empty slot; it is itself a child of the slot.</summary>
    public Image? image;

    private Transform _transform = null!;

    protected override void Awake() => _transform = Transform;

    protected override void Update()
    {
        // The placeholder is one child, so any card in the slot hides it.
        if (image is not null && !image.IsDestroyed)
        {
            image.Enabled = _transform.ChildCount < 2;
        }
    }
}
