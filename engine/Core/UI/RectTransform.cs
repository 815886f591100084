using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>
/// An interface rectangle: size, anchors in the parent rectangle, a pivot and an anchored position (canvas units).
/// The local position is derived from the anchored position and the parent's current size, so a resized parent
/// (the canvas when the window changes) keeps every child where its anchors put it.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchored;
    private float _z;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);


    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value);
    }

    /// <summary>Size beyond what the anchors span; the whole size for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchored;
        set => SetAnchored(value);
    }

    /// <summary>The rectangle's current size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent is not RectTransform pr)
            {
                return SizeDelta;
            }

            // Read through every ancestor, many times a frame; worked out again only after a tree or a size changed.
            var counters = SceneTree.Of(GameObject);
            var tree = counters.Version;
            var layout = counters.LayoutVersion;
            if (_sizeTree != tree || _sizeLayout != layout)
            {
                _size = ((AnchorMax - AnchorMin) * pr.Size) + SizeDelta;
                _sizeTree = tree;
                _sizeLayout = layout;
            }

            return _size;
        }
    }

    private Vector2 _size;
    private long _sizeTree = -1;
    private long _sizeLayout = -1;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Sets the size; with point anchors this is the size delta.</summary>
    public void SetSize(Vector2 size)
    {
        var span = Parent is RectTransform pr ? (AnchorMax - AnchorMin) * pr.Size : Vector2.Zero;
        SizeDelta = size - span;
    }

    /// <summary>Anchors spanning the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        SetAnchored(Vector2.Zero);
    }

    /// <summary>Puts both anchors on one point of the parent (0..1 each axis).</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference();
            return new Vector3(r.X + _anchored.X, r.Y + _anchored.Y, _z);
        }

        set
        {
            var r = AnchorReference();
            SetAnchored(new Vector2(value.X - r.X, value.Y - r.Y));
            Write(ref _z, value.Z);
        }
    }

    // The same sums as reading and then setting the local position, with the anchor reference worked out once.
    internal override void SetLocalPositionX(float x)
    {
        var r = AnchorReference();
        SetAnchored(new Vector2(x - r.X, (r.Y + _anchored.Y) - r.Y));
    }

    internal override void SetLocalPositionY(float y)
    {
        var r = AnchorReference();
        SetAnchored(new Vector2((r.X + _anchored.X) - r.X, y - r.Y));
    }

    private void SetAnchored(Vector2 value) => Write(ref _anchored, value);

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (!MathUtil.SameBits(field, value))
        {
            NoteWritten();
            SceneTree.LayoutChanged(GameObjectOrNone);
        }

        field = value;
    }

    /// <summary>The rectangle in local coordinates: the pivot is at the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var (min, max) = LocalRect;
            var c = (min + max) * 0.5f;
            return TransformPoint(new Vector3(c, 0f));
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var (min, max) = LocalRect;
        return
        [
            TransformPoint(new Vector3(min.X, min.Y, 0f)),
            TransformPoint(new Vector3(min.X, max.Y, 0f)),
            TransformPoint(new Vector3(max.X, max.Y, 0f)),
            TransformPoint(new Vector3(max.X, min.Y, 0f)),
        ];
    }

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform pr)
        {
            return Vector2.Zero;
        }

        var parentSize = pr.Size;
        var parentMin = -pr.Pivot * parentSize;
        var fraction = AnchorMin + ((AnchorMax - AnchorMin) * Pivot);
        return parentMin + (fraction * parentSize);
    }

    internal override void OnChildrenReordered() => GetComponent<ILayoutGroup>()?.Arrange();

    protected override void OnParentChanged() => Parent?.GetComponent<ILayoutGroup>()?.Arrange();
}
