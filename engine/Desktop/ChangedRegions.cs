using MatchStack.Engine.Objects;

namespace MatchStack.Desktop;

/// <summary>
/// Works out which parts of the window a frame must draw again, from the draw items of this frame and the last:
/// an item that is new, gone, changed (see <see cref="DrawItemState"/>) or drawn in another order relative to the
/// others marks where it was and where it is. A pixel outside those boxes is covered by the same items in the same
/// order and state as in the last frame, so it keeps its colour. Boxes near each other are merged, and so are the
/// cheapest pairs while there are too many; boxes covering much of the window make the whole window one box.
/// </summary>
public sealed class ChangedRegions
{
    /// <summary>Drawing passes a frame may take before they become one.</summary>
    public const int MaxRegions = 8;

    /// <summary>Above this share of the window, drawing it whole is as cheap.</summary>
    public const double WholeAbove = 0.6;

    // Boxes closer than this are drawn in one pass: a pass has a cost of its own.
    private const int MergeGap = 16;

    // Beyond this many changed items, their bounding box is taken at once instead of merging them pairwise.
    private const int MaxBoxesToMerge = 48;

    private readonly Dictionary<Component, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<bool> _matched = new();
    private readonly List<PixelRect> _dirty = new();
    private readonly List<PixelRect> _regions = new();
    private List<Entry> _last = new();
    private List<Entry> _now = new();
    private bool _whole = true;
    private int _pendingLast = -1;

    /// <summary>True when the frame being planned is drawn whole (nothing kept from the last one).</summary>
    public bool Whole => _whole;

    /// <summary>Starts a frame; <paramref name="whole"/> when nothing of the last frame's picture may be kept.</summary>
    public void Begin(bool whole)
    {
        _now.Clear();
        _whole = whole;
    }

    /// <summary>
    /// True when the element was drawn in the same state last frame (and the picture is kept): its box then is its
    /// box now. Either way the item is then given to <see cref="Add"/>.
    /// </summary>
    public bool Unchanged(Component element, DrawItemState? state, out PixelRect bounds)
    {
        bounds = PixelRect.Empty;
        _pendingLast = _lastIndex.TryGetValue(element, out var index) ? index : -1;
        if (_whole || _pendingLast < 0 || state is null || _last[_pendingLast].State is not { } was || !was.Equals(state.Value))
        {
            return false;
        }

        bounds = _last[_pendingLast].Bounds;
        return true;
    }

    /// <summary>Adds the next item of the frame, back to front, with the box of every pixel it may touch.</summary>
    public void Add(Component element, DrawItemState? state, PixelRect bounds)
    {
        _now.Add(new Entry(element, state, bounds, _pendingLast));
        _pendingLast = -1;
    }

    /// <summary>The boxes to draw again, inside the window; none when nothing changed.</summary>
    public IReadOnlyList<PixelRect> Finish(int windowWidth, int windowHeight)
    {
        var window = new PixelRect(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        _regions.Clear();
        if (_whole)
        {
            _regions.Add(window);
        }
        else
        {
            CollectChanges(window);
            Merge(window);
        }

        // This frame's items are the next frame's last ones.
        (_last, _now) = (_now, _last);
        _lastIndex.Clear();
        for (var i = 0; i < _last.Count; i++)
        {
            _lastIndex[_last[i].Element] = i;
        }

        return _regions;
    }

    private void CollectChanges(PixelRect window)
    {

        _dirty.Clear();
        _matched.Clear();
        for (var i = 0; i < _last.Count; i++)
        {
            _matched.Add(false);
        }

        var furthest = -1;
        foreach (var entry in _now)
        {
            if (entry.LastIndex < 0 || entry.LastIndex >= _last.Count || _matched[entry.LastIndex])
            {
                Mark(entry.Bounds, window);
                continue;
            }

            var last = _last[entry.LastIndex];
            _matched[entry.LastIndex] = true;

            // Drawn before an item it used to follow: every pair whose order turned has one member marked here.
            var moved = entry.LastIndex < furthest;
            furthest = Math.Max(furthest, entry.LastIndex);
            if (moved || entry.State is not { } now || last.State is not { } was || !was.Equals(now))
            {
                Mark(entry.Bounds, window);
                Mark(last.Bounds, window);
            }
        }

        for (var i = 0; i < _last.Count; i++)
        {
            if (!_matched[i])
            {
                Mark(_last[i].Bounds, window);
            }
        }
    }

    private void Mark(PixelRect bounds, PixelRect window)
    {
        var inside = bounds.Intersect(window);
        if (!inside.IsEmpty)
        {
            _dirty.Add(inside);
        }
    }

    private void Merge(PixelRect window)
    {
        if (_dirty.Count == 0)
        {
            return;
        }

        if (_dirty.Count > MaxBoxesToMerge)
        {
            var all = PixelRect.Empty;
            foreach (var r in _dirty)
            {
                all = all.Union(r);
            }

            _dirty.Clear();
            _dirty.Add(all);
        }

        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count && !merged; i++)
            {
                for (var j = i + 1; j < _dirty.Count; j++)
                {
                    if (_dirty[i].Near(_dirty[j], MergeGap))
                    {
                        _dirty[i] = _dirty[i].Union(_dirty[j]);
                        _dirty.RemoveAt(j);
                        merged = true;
                        break;
                    }
                }
            }
        }

        // Too many passes: join the two boxes that cost least to draw together, so far corners stay apart.
        while (_dirty.Count > MaxRegions)
        {
            var (bestI, bestJ, bestCost) = (0, 1, long.MaxValue);
            for (var i = 0; i < _dirty.Count; i++)
            {
                for (var j = i + 1; j < _dirty.Count; j++)
                {
                    var cost = _dirty[i].Union(_dirty[j]).Area - _dirty[i].Area - _dirty[j].Area;
                    if (cost < bestCost)
                    {
                        (bestI, bestJ, bestCost) = (i, j, cost);
                    }
                }
            }

            _dirty[bestI] = _dirty[bestI].Union(_dirty[bestJ]);
            _dirty.RemoveAt(bestJ);
        }

        long area = 0;
        foreach (var r in _dirty)
        {
            area += r.Area;
        }

        if (area > WholeAbove * window.Area)
        {
            _whole = true;
            _regions.Add(window);
            return;
        }

        _regions.AddRange(_dirty);
    }

    private readonly record struct Entry(Component Element, DrawItemState? State, PixelRect Bounds, int LastIndex);
}
