using System.Numerics;

namespace MatchStack.Board;

/// <summary>
/// Decides which cards a later card covers without comparing every pair: cards are sorted into square cells at least
/// as wide as the longest covering distance, so a card's covers can only lie in its own cell or the eight around it.
/// Gives exactly what comparing every pair with <see cref="BoardRules.Covers"/> gives. Its buffers are kept between
/// calls, so a pass allocates nothing once they have grown to the board's size.
/// </summary>
public sealed class CoveringGrid
{
    // A little wider than the longest distance, so that rounding in the cell arithmetic never puts two cards that
    // cover each other two cells apart.
    private const double CellSlack = 1.0001;

    // At most this many cells per card (plus a few), however far apart the cards lie; the cells grow instead.
    private const int CellsPerCard = 4;

    private int[] _cellOf = [];
    private int[] _cellItems = [];
    private int[] _cellStart = [];

    /// <summary>
    /// Sets <paramref name="covered"/>[i] to whether a card drawn later than card i (a greater
    /// <paramref name="drawOrder"/>) lies close enough to cover it under <paramref name="rules"/>.
    /// </summary>
    public void Decide(BoardRules rules, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<int> drawOrder, Span<bool> covered)
    {
        var count = points.Length;
        if (widths.Length != count || drawOrder.Length != count || covered.Length != count)
        {
            throw new ArgumentException("Points, widths, drawing orders and results must be as many.");
        }

        covered.Clear();
        if (!Index(rules, points, widths, out var unbounded, out var cols, out var rows))
        {
            if (unbounded)
            {
                DecideUnbounded(rules, points, widths, drawOrder, covered);
            }

            return;
        }

        if (unbounded)
        {
            // A card infinitely wide is covered by any later card at a finite place; too rare to index.
            DecideUnbounded(rules, points, widths, drawOrder, covered);
        }

        for (var i = 0; i < count; i++)
        {
            var c = _cellOf[i];
            var distance = rules.CoverDistance(widths[i]);
            if (c < 0 || covered[i] || !(distance > 0f) || float.IsPositiveInfinity(distance))
            {
                continue;
            }

            covered[i] = CoverersNearby(rules, points, widths, drawOrder, i, c % cols, c / cols, cols, rows, null);
        }
    }

    /// <summary>
    /// For every card, the cards drawn later (a greater <paramref name="drawOrder"/>) that lie close enough to cover
    /// it under <paramref name="rules"/>, in index order: what comparing every pair gives, found cell by cell.
    /// </summary>
    public int[][] Coverers(BoardRules rules, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<int> drawOrder)
    {
        var count = points.Length;
        if (widths.Length != count || drawOrder.Length != count)
        {
            throw new ArgumentException("Points, widths and drawing orders must be as many.");
        }

        var result = new int[count][];
        var indexed = Index(rules, points, widths, out _, out var cols, out var rows);
        var found = new List<int>();
        for (var i = 0; i < count; i++)
        {
            found.Clear();
            var distance = rules.CoverDistance(widths[i]);
            if (float.IsPositiveInfinity(distance))
            {
                // Too rare to index: every later card at a finite place covers it.
                for (var j = 0; j < count; j++)
                {
                    if (drawOrder[j] > drawOrder[i] && rules.Covers(points[i], widths[i], points[j]))
                    {
                        found.Add(j);
                    }
                }
            }
            else if (indexed && _cellOf[i] >= 0 && distance > 0f)
            {
                var c = _cellOf[i];
                _ = CoverersNearby(rules, points, widths, drawOrder, i, c % cols, c / cols, cols, rows, found);
                found.Sort();
            }

            result[i] = found.Count == 0 ? [] : found.ToArray();
        }

        return result;
    }

    // Sorts the cards into cells at least as wide as the longest finite covering distance; false when no card can
    // cover another at a finite distance (then only the infinitely wide, told by unbounded, can be covered).
    private bool Index(BoardRules rules, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, out bool unbounded, out int cols, out int rows)
    {
        var count = points.Length;
        cols = rows = 0;

        // The longest finite distance, and the box of the cards that can cover or be covered at all: a point that
        // is not finite is never closer than a finite distance to anything.
        var reach = 0f;
        unbounded = false;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < count; i++)
        {
            var distance = rules.CoverDistance(widths[i]);
            if (float.IsPositiveInfinity(distance))
            {
                unbounded = true;
            }
            else if (distance > reach)
            {
                reach = distance;
            }

            var p = points[i];
            if (IsFinite(p))
            {
                minX = Math.Min(minX, p.X);
                minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X);
                maxY = Math.Max(maxY, p.Y);
            }
        }

        if (minX > maxX)
        {
            // No card at a finite place: nothing covers anything.
            unbounded = false;
            return false;
        }

        if (reach <= 0f)
        {
            return false;
        }

        var cell = reach * CellSlack;
        var limit = (CellsPerCard * (double)count) + 16;
        double columns, rowCount;
        while (true)
        {
            columns = Math.Floor((maxX - minX) / cell) + 1;
            rowCount = Math.Floor((maxY - minY) / cell) + 1;
            if (columns * rowCount <= limit)
            {
                break;
            }

            cell *= 2;
        }

        cols = (int)columns;
        rows = (int)rowCount;
        var cells = cols * rows;
        Grow(count, cells);
        var cellOf = _cellOf;
        var cellStart = _cellStart;
        var cellItems = _cellItems;
        Array.Clear(cellStart, 0, cells + 1);

        // Counting sort of the cards into their cells; cards off the grid get -1.
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (!IsFinite(p))
            {
                cellOf[i] = -1;
                continue;
            }

            var c = Cell(p.Y, minY, cell, rows) * cols + Cell(p.X, minX, cell, cols);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        for (var i = 0; i < count; i++)
        {
            var c = cellOf[i];
            if (c >= 0)
            {
                cellItems[cellStart[c]++] = i;
            }
        }

        // Each cell's start was moved to the next cell's; move it back.
        for (var c = cells; c > 0; c--)
        {
            cellStart[c] = cellStart[c - 1];
        }

        cellStart[0] = 0;
        return true;
    }

    // The cards drawn after card i in the cells around (x, y) that cover it: added to `into`, or, with no list, only
    // whether there is one (the covering pass stops at the first).
    private bool CoverersNearby(BoardRules rules, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<int> drawOrder, int i, int x, int y, int cols, int rows, List<int>? into)
    {
        var point = points[i];
        var width = widths[i];
        var order = drawOrder[i];
        var any = false;
        for (var cy = Math.Max(0, y - 1); cy <= Math.Min(rows - 1, y + 1); cy++)
        {
            for (var cx = Math.Max(0, x - 1); cx <= Math.Min(cols - 1, x + 1); cx++)
            {
                var c = (cy * cols) + cx;
                for (var k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                {
                    var j = _cellItems[k];
                    if (drawOrder[j] > order && rules.Covers(point, width, points[j]))
                    {
                        if (into is null)
                        {
                            return true;
                        }

                        into.Add(j);
                        any = true;
                    }
                }
            }
        }

        return any;
    }

    private static void DecideUnbounded(BoardRules rules, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<int> drawOrder, Span<bool> covered)
    {
        for (var i = 0; i < points.Length; i++)
        {
            if (!float.IsPositiveInfinity(rules.CoverDistance(widths[i])))
            {
                continue;
            }

            for (var j = 0; j < points.Length; j++)
            {
                if (drawOrder[j] > drawOrder[i] && rules.Covers(points[i], widths[i], points[j]))
                {
                    covered[i] = true;
                    break;
                }
            }
        }
    }

    private static int Cell(float value, double min, double cell, int cells) =>
        (int)Math.Min(cells - 1, Math.Floor((value - min) / cell));

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private void Grow(int count, int cells)
    {
        if (_cellOf.Length < count)
        {
            var capacity = Math.Max(count, _cellOf.Length * 2);
            _cellOf = new int[capacity];
            _cellItems = new int[capacity];
        }

        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }
    }
}
