namespace Zembo.Engine.Core;

/// <summary>
/// The components scheduled for one engine step. Removal is lazy (a flag) and the list is compacted
/// after each pass, so components may be added or removed while the step runs without copying.
/// Components added during a pass first run in the next pass.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> _items = [];
    private readonly HashSet<Component> _present = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _wanted = new(ReferenceEqualityComparer.Instance);
    private bool _dirty;

    public int Count => _wanted.Count;

    public void Add(Component c)
    {
        _wanted.Add(c);
        if (_present.Add(c)) _items.Add(c);
    }

    public void Remove(Component c)
    {
        if (_wanted.Remove(c)) _dirty = true;
    }

    public bool Contains(Component c) => _wanted.Contains(c);

    public void Run(Action<Component> step)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _items[i];
            if (!_wanted.Contains(c)) { _dirty = true; continue; }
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
            if (_wanted.Contains(c)) _items[write++] = c;
            else _present.Remove(c);
        }
        _items.RemoveRange(write, _items.Count - write);
    }
}
