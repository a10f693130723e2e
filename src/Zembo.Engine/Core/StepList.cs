namespace Zembo.Engine.Core;

/// <summary>
/// The components scheduled for one engine step. Removal is lazy (a flag) and the list is compacted
/// after each pass, so components may be added or removed while the step runs without copying.
/// Components added during a pass first run in the next pass.
/// </summary>
/// <remarks>
/// Whether a component is wanted in, or still sits in, a list is one bit of the component's own
/// (each of a world's lists has its bit), so a pass asks no map about each component it runs.
/// </remarks>
internal sealed class StepList
{
    private readonly List<Component> _items = [];
    private readonly byte _bit;
    private int _wantedCount;
    private bool _dirty;

    /// <param name="slot">Which of the component's step bits this list uses, 0 to 7; one per list of a world.</param>
    public StepList(int slot)
    {
        if (slot is < 0 or > 7) throw new ArgumentOutOfRangeException(nameof(slot));
        _bit = (byte)(1 << slot);
    }

    public int Count => _wantedCount;

    public void Add(Component c)
    {
        if ((c.StepsWanted & _bit) == 0)
        {
            c.StepsWanted |= _bit;
            _wantedCount++;
        }
        if ((c.StepsListed & _bit) != 0) return;
        c.StepsListed |= _bit;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.StepsWanted & _bit) == 0) return;
        c.StepsWanted &= (byte)~_bit;
        _wantedCount--;
        _dirty = true;
    }

    public bool Contains(Component c) => (c.StepsWanted & _bit) != 0;

    public void Run(Action<Component> step)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _items[i];
            if ((c.StepsWanted & _bit) == 0) { _dirty = true; continue; }
            step(c);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if ((c.StepsWanted & _bit) != 0) _items[write++] = c;
            else c.StepsListed &= (byte)~_bit;
        }
        _items.RemoveRange(write, _items.Count - write);
    }
}
