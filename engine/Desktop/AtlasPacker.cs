namespace MatchStack.Desktop;

/// <summary>
/// Places rectangles on a square page in shelves (rows as tall as their tallest box), first fit. Pure arithmetic,
/// so the packing is tested without a graphics device.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;
    private int _height;

    public AtlasPacker(int size) => (Size, _height) = (size, size);

    public int Size { get; }

    /// <summary>How far down the page the shelves reach: no box lies below.</summary>
    public int UsedHeight => _nextShelfY;

    /// <summary>
    /// Ends the page at <see cref="UsedHeight"/> (a page made only as tall as its boxes need): later boxes go only
    /// into the room left on the shelves there are.
    /// </summary>
    public void EndAtUsedHeight() => _height = _nextShelfY;

    /// <summary>The top-left corner for a box of the given size, or null when the page has no room for it.</summary>
    public (int X, int Y)? Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Size || height > _height)
        {
            return null;
        }

        foreach (var shelf in _shelves)
        {
            // A box much shorter than the shelf would waste its height; it starts a shelf of its own if it can.
            if (height <= shelf.Height && height * 2 > shelf.Height && shelf.X + width <= Size)
            {
                var at = (shelf.X, shelf.Y);
                shelf.X += width;
                return at;
            }
        }

        if (_nextShelfY + height <= _height)
        {
            var shelf = new Shelf { Y = _nextShelfY, Height = height, X = width };
            _shelves.Add(shelf);
            _nextShelfY += height;
            return (0, shelf.Y);
        }

        // No room for a new shelf: any shelf tall enough will do.
        foreach (var shelf in _shelves)
        {
            if (height <= shelf.Height && shelf.X + width <= Size)
            {
                var at = (shelf.X, shelf.Y);
                shelf.X += width;
                return at;
            }
        }

        return null;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
