namespace MatchStack.Engine;

/// <summary>One thing to draw, in back-to-front order, with the alpha that canvas groups above it multiply in.</summary>
public readonly record struct DrawItem(Component Element, Canvas? Canvas, float Alpha, int Layer);

/// <summary>
/// Builds the back-to-front list of what a frame shows: world sprites by their sorting order, then canvas layers
/// by sort order (a root canvas, or a nested one that overrides sorting), each layer's elements depth first in
/// sibling order. Hit testing walks the same list front to back, so what is drawn on top takes the pointer.
/// </summary>
public static class RenderQueue
{
    private static readonly List<(Canvas Canvas, int Order, int Seq)> Layers = new();

    public static void Build(EngineRuntime runtime, List<DrawItem> into)
    {
        into.Clear();
        Layers.Clear();
        var sprites = new List<(SpriteRenderer R, int Seq)>();
        var seq = 0;
        foreach (var scene in new[] { runtime.ActiveScene, runtime.KeptScene })
        {
            foreach (var root in scene.RootList)
            {
                CollectLayers(root.Transform, sprites, ref seq);
            }
        }

        foreach (var (r, _) in sprites.OrderBy(s => s.R.SortingOrder).ThenBy(s => s.Seq))
        {
            into.Add(new DrawItem(r, null, r.Color.A, int.MinValue));
        }

        foreach (var (canvas, order, _) in Layers.OrderBy(l => l.Order).ThenBy(l => l.Seq))
        {
            CollectElements(canvas, canvas.Transform, 1f, order, into, isLayerRoot: true);
        }
    }

    private static void CollectLayers(Transform t, List<(SpriteRenderer, int)> sprites, ref int seq)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            if (c is Canvas canvas && canvas.IsLayer)
            {
                Layers.Add((canvas, canvas.SortingOrder, seq++));
            }
            else if (c is SpriteRenderer sr && go.GetComponentInParent<Canvas>() is null)
            {
                sprites.Add((sr, seq++));
            }
        }

        foreach (var child in t.ChildList)
        {
            CollectLayers(child, sprites, ref seq);
        }
    }

    private static void CollectElements(Canvas canvas, Transform t, float alpha, int layer, List<DrawItem> into, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        if (!isLayerRoot && go.GetComponent<Canvas>() is { IsLayer: true, Enabled: true })
        {
            return;
        }

        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
        }

        foreach (var c in go.ComponentList)
        {
            if (!c.IsDestroyed && c.Enabled && c is Graphic or Slider or SpriteRenderer or IDrawableElement)
            {
                into.Add(new DrawItem(c, canvas, alpha, layer));
            }
        }

        foreach (var child in t.ChildList)
        {
            CollectElements(canvas, child, alpha, layer, into, isLayerRoot: false);
        }
    }
}

/// <summary>Marks engine elements (such as particle emitters) that the backend draws at their place in the tree.</summary>
public interface IDrawableElement
{
}
