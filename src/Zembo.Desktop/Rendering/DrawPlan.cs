using Zembo.Engine.Core;

namespace Zembo.Desktop.Rendering;

/// <summary>A scissor rectangle in window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Whether every pixel whose centre lies in <paramref name="r"/> is inside this rectangle.</summary>
    public bool Holds(RectF r) => r.X >= X && r.Y >= Y && r.XMax <= X + Width && r.YMax <= Y + Height;
}

/// <summary>
/// The order a frame's items are drawn in, and when the scissor must change. Raylib ends its batch at
/// every texture or scissor change, so items are drawn grouped by texture where that cannot change the
/// picture: an item moves ahead of items waiting before it only when it overlaps none of them (so what
/// covers what stays as it was), and never further than a short window. An item with unknown bounds
/// moves nowhere and lets nothing pass it. The scissor stays as it is when neither it nor the item's own
/// clip cuts anything of the item.
/// </summary>
internal sealed class DrawPlan
{
    /// <summary>How many items ahead the plan looks for one with the texture of the batch.</summary>
    public const int Window = 48;

    /// <summary>Key of an item that must not join any batch.</summary>
    public const int Alone = int.MinValue;

    private Entry[] _entries = new Entry[64];
    private int[] _order = new int[64];
    private bool[] _placed = new bool[64];
    private int[] _waiting = new int[Window];
    private int _count;

    public struct Entry
    {
        /// <summary>The caller's index of the item.</summary>
        public int Item;

        /// <summary>The texture the item draws with; items with equal keys batch.</summary>
        public int Key;

        /// <summary>Window pixels the item may touch, or null when not known.</summary>
        public RectF? Bounds;

        /// <summary>The scissor the item is meant to be drawn under (the canvas area narrowed by its masks).</summary>
        public PixelRect Clip;
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    public ref readonly Entry this[int index] => ref _entries[index];

    public void Add(int item, int key, RectF? bounds, PixelRect clip)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _order, _count * 2);
            Array.Resize(ref _placed, _count * 2);
        }
        // One pixel more each way, so items that merely touch count as overlapping.
        var grown = bounds is { } b ? new RectF(b.X - 1, b.Y - 1, b.Width + 2, b.Height + 2) : (RectF?)null;
        _entries[_count++] = new Entry { Item = item, Key = key, Bounds = grown, Clip = clip };
    }

    /// <summary>Drops the entries marked in <paramref name="drop"/> (by entry index), keeping the others in order.</summary>
    public void RemoveWhere(ReadOnlySpan<bool> drop)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (!drop[i]) _entries[kept++] = _entries[i];
        _count = kept;
    }

    /// <summary>Entry indices in drawing order.</summary>
    public ReadOnlySpan<int> Order()
    {
        Array.Clear(_placed, 0, _count);
        var n = 0;
        var first = 0;
        while (n < _count)
        {
            while (_placed[first]) first++;
            var lead = first;
            _order[n++] = lead;
            _placed[lead] = true;
            var key = _entries[lead].Key;
            if (key == Alone || _entries[lead].Bounds == null) continue;

            // Pull later items of this texture forward past the waiting ones they do not overlap.
            var waiting = 0;
            var end = Math.Min(_count, lead + 1 + Window);
            for (var j = lead + 1; j < end; j++)
            {
                if (_placed[j]) continue;
                ref readonly var e = ref _entries[j];
                if (e.Bounds is not { } b) break;
                if (e.Key == key && !OverlapsAny(b, waiting))
                {
                    _order[n++] = j;
                    _placed[j] = true;
                    continue;
                }
                if (waiting == _waiting.Length) break;
                _waiting[waiting++] = j;
            }
        }
        return _order.AsSpan(0, n);
    }

    private bool OverlapsAny(RectF b, int waiting)
    {
        for (var i = 0; i < waiting; i++)
            if (Overlap(b, _entries[_waiting[i]].Bounds!.Value)) return true;
        return false;
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Whether the scissor has to change from <paramref name="current"/> (null: none, the whole window) to
    /// the item's clip: not when both leave all of the item's pixels on the window alone.
    /// </summary>
    public static bool NeedsScissor(PixelRect? current, in Entry entry, PixelRect window)
    {
        if (current == entry.Clip) return false;
        if (entry.Bounds is not { } b) return true;
        var onWindow = UiRenderer.Intersect(b, new RectF(window.X, window.Y, window.Width, window.Height));
        if (onWindow.Width <= 0 || onWindow.Height <= 0) return false;
        return !entry.Clip.Holds(onWindow) || !(current ?? window).Holds(onWindow);
    }
}
