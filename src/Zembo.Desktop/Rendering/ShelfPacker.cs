namespace Zembo.Desktop.Rendering;

/// <summary>
/// Places rectangles on a square page in shelves: the first shelf tall enough with room left, else a new
/// shelf below the others. A shelf much taller than a rectangle would waste its height, so such a
/// rectangle starts a shelf of its own.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _bottom;

    public int Size { get; } = size;

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size) return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height < height || shelf.Height > height * 2 || shelf.X + width > Size) continue;
            (x, y) = (shelf.X, shelf.Y);
            _shelves[i] = shelf with { X = shelf.X + width };
            return true;
        }
        if (_bottom + height > Size) return false;
        y = _bottom;
        _shelves.Add((_bottom, height, width));
        _bottom += height;
        return true;
    }
}
