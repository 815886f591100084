using System.Numerics;

namespace MatchStack.Engine;

/// <summary>Places its active children in a centred row by sibling order, with a spacing in canvas units.</summary>
public sealed class HorizontalLayoutGroup : Component, ILayoutGroup
{
    public float Spacing { get; set; } = 20f;

    /// <summary>Width used for children without an interface rectangle.</summary>
    public float DefaultChildWidth { get; set; } = 140f;

    public void Arrange()
    {
        if (IsDestroyed)
        {
            return;
        }

        var children = new List<Transform>();
        foreach (var child in Transform.ChildList)
        {
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed)
            {
                children.Add(child);
            }
        }

        if (children.Count == 0)
        {
            return;
        }

        float Width(Transform t) => t is RectTransform r ? r.Size.X * t.LocalScale.X : DefaultChildWidth;
        var total = children.Sum(Width) + (Spacing * (children.Count - 1));
        var x = -total / 2f;
        foreach (var child in children)
        {
            var w = Width(child);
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

    protected override void OnEnable() => Arrange();

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Arrange();
}
