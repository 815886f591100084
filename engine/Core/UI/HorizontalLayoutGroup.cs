using System.Numerics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>Places its active children in a centred row by sibling order, with a spacing in canvas units.</summary>
public sealed class HorizontalLayoutGroup : Component, ILayoutGroup
{
    public float Spacing { get; set; } = 20f;

    /// <summary>Width used for children without an interface rectangle.</summary>
    public float DefaultChildWidth { get; set; } = 140f;

    /// <summary>Places the active children left to right in sibling order, the row centred on this object.</summary>
    public void Arrange()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Two passes over the children instead of a filtered copy: this runs every frame.
        var children = Transform.ChildList;
        var count = 0;
        var total = 0f;
        foreach (var child in children)
        {
            if (Takes(child))
            {
                total += WidthOf(child);
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += Spacing * (count - 1);
        var x = -total / 2f;
        foreach (var child in children)
        {
            if (!Takes(child))
            {
                continue;
            }

            var w = WidthOf(child);
            var centre = x + (w / 2f);
            if (child is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(centre, 0f);
            }
            else
            {
                child.LocalPosition = new Vector3(centre, 0f, child.LocalPosition.Z);
            }

            x += w + Spacing;
        }
    }

    private static bool Takes(Transform child) => child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed;

    private float WidthOf(Transform t) => t is RectTransform r ? r.Size.X * t.LocalScale.X : DefaultChildWidth;

    protected override void OnEnable() => Arrange();

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Arrange();
}
