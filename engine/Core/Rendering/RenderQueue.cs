using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Rendering;

/// <summary>One thing to draw, in back-to-front order, with the alpha that canvas groups above it multiply in.</summary>
public readonly record struct DrawItem(Component Element, Canvas? Canvas, float Alpha, int Layer);

/// <summary>
/// Builds the back-to-front list of what a frame shows: world sprites by their sorting order, then canvas layers
/// by sort order (a root canvas, or a nested one that overrides sorting), each layer's elements depth first in
/// sibling order. Hit testing walks the same list front to back, so what is drawn on top takes the pointer.
/// </summary>
public static class RenderQueue
{
    private static readonly Comparison<Ordered<SpriteRenderer>> BySpriteOrder = static (a, b) => Compare(a.Order, a.Seq, b.Order, b.Seq);
    private static readonly Comparison<Ordered<Canvas>> ByLayerOrder = static (a, b) => Compare(a.Order, a.Seq, b.Order, b.Seq);

    // Reused between frames so building the queue allocates nothing once the lists have grown.
    [ThreadStatic]
    private static List<Ordered<Canvas>>? _layers;

    [ThreadStatic]
    private static List<Ordered<SpriteRenderer>>? _sprites;

    /// <summary>Fills the list with this frame's draw items, back to front.</summary>
    public static void Build(EngineRuntime runtime, List<DrawItem> into)
    {
        into.Clear();
        var layers = _layers ??= new();
        var sprites = _sprites ??= new();
        layers.Clear();
        sprites.Clear();
        var seq = 0;
        CollectScene(runtime.ActiveScene, layers, sprites, ref seq);
        CollectScene(runtime.KeptScene, layers, sprites, ref seq);

        // The sequence number keeps equal orders in tree order (List.Sort alone is not stable).
        sprites.Sort(BySpriteOrder);
        foreach (var s in sprites)
        {
            into.Add(new DrawItem(s.Item, null, s.Item.Color.A, int.MinValue));
        }

        layers.Sort(ByLayerOrder);
        foreach (var l in layers)
        {
            CollectElements(l.Item, l.Item.Transform, 1f, l.Order, into, isLayerRoot: true);
        }

        layers.Clear();
        sprites.Clear();
    }

    private static int Compare(int orderA, int seqA, int orderB, int seqB) =>
        orderA != orderB ? orderA.CompareTo(orderB) : seqA.CompareTo(seqB);

    private static void CollectScene(Scene scene, List<Ordered<Canvas>> layers, List<Ordered<SpriteRenderer>> sprites, ref int seq)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectLayers(roots[i].Transform, underCanvas: false, layers, sprites, ref seq);
        }
    }

    private static void CollectLayers(Transform t, bool underCanvas, List<Ordered<Canvas>> layers, List<Ordered<SpriteRenderer>> sprites, ref int seq)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.ComponentList;
        var hasCanvas = false;
        foreach (var c in components)
        {
            if (c is Canvas && !c.IsDestroyed)
            {
                hasCanvas = true;
                break;
            }
        }

        foreach (var c in components)
        {
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            if (c is Canvas canvas)
            {
                // A root canvas, or a nested one that draws by its own sort order, is a layer of its own.
                if (!underCanvas || canvas.OverrideSorting)
                {
                    layers.Add(new Ordered<Canvas>(canvas, canvas.SortingOrder, seq++));
                }
            }
            else if (c is SpriteRenderer sr && !underCanvas && !hasCanvas)
            {
                sprites.Add(new Ordered<SpriteRenderer>(sr, sr.SortingOrder, seq++));
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectLayers(children[i], underCanvas || hasCanvas, layers, sprites, ref seq);
        }
    }

    private static void CollectElements(Canvas canvas, Transform t, float alpha, int layer, List<DrawItem> into, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.ComponentList;
        var groupSeen = false;
        foreach (var c in components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Canvas { Enabled: true, OverrideSorting: true } && !isLayerRoot)
            {
                // A nested layer draws in its own place in the layer order.
                return;
            }

            if (c is CanvasGroup group && !groupSeen)
            {
                // Only the object's first group counts, as with a component lookup.
                groupSeen = true;
                if (group.Enabled)
                {
                    alpha *= group.Alpha;
                }
            }
        }

        foreach (var c in components)
        {
            if (!c.IsDestroyed && c.Enabled && c is Graphic or Slider or SpriteRenderer or IDrawableElement)
            {
                into.Add(new DrawItem(c, canvas, alpha, layer));
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectElements(canvas, children[i], alpha, layer, into, isLayerRoot: false);
        }
    }

    private readonly record struct Ordered<T>(T Item, int Order, int Seq);
}
