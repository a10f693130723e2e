/*
 * Colliders join and leave through Add and Remove, and Step compares each pair of them on
 * different objects. Step works on a copy of the list, with each shape computed once before any
 * handler runs. Pairs found are checked against the previous step's set, so only new ones reach
 * Notify, once per side.
 */
using Zembo.Engine.Core;

namespace Zembo.Engine.Physics2D;

/// <summary>
/// Finds new overlaps between enabled trigger colliders once per frame and sends the enter step to
/// the components of both objects. A pair that stops overlapping, or loses a collider, may enter again later.
/// </summary>
public sealed class TriggerWorld
{
    private readonly World _world;
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Pair keys from the previous step; Step fills _next and then swaps the two, reusing both
    /// sets.
    /// </summary>
    private HashSet<long> _overlapping = [];
    private HashSet<long> _next = [];
    private Collider2D[] _snapshot = new Collider2D[64];
    private Collider2D.Shape[] _shapes = new Collider2D.Shape[64];
    private readonly List<Component> _receivers = [];
    private int _nextId = 1;

    internal TriggerWorld(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        // A fresh id at each enable makes a collider that was switched off and on enter its
        // overlaps again.
        c.Id = _nextId++;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    internal void Step()
    {
        var n = _colliders.Count;
        if (n == 0) { _overlapping.Clear(); return; }
        if (_snapshot.Length < n)
        {
            _snapshot = new Collider2D[n * 2];
            _shapes = new Collider2D.Shape[n * 2];
        }
        // Handlers may add or remove colliders during the loops; such changes count from the next
        // step.
        _colliders.CopyTo(_snapshot);
        for (var i = 0; i < n; i++) _shapes[i] = _snapshot[i].WorldShape();

        _next.Clear();
        for (var i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _snapshot[j];
                if (a.SceneObject == b.SceneObject) continue;
                if (!_shapes[i].Overlaps(_shapes[j])) continue;
                var key = PairKey(a.Id, b.Id);
                // Recorded before the checks below, so a continuing overlap stays known and is not
                // announced again.
                _next.Add(key);
                if (_overlapping.Contains(key)) continue;
                // A handler may switch either collider off; both sides still hear of the overlap that happened.
                if (a.IsDestroying || b.IsDestroying) continue;
                Notify(a, b);
                Notify(b, a);
            }
        }
        (_overlapping, _next) = (_next, _overlapping);
        // Drops the references so the array does not keep removed colliders alive.
        Array.Clear(_snapshot, 0, n);
    }

    private void Notify(Collider2D self, Collider2D other)
    {
        _receivers.Clear();
        if (self.SceneObject.IsDestroyed) return;
        foreach (var c in self.SceneObject.Components)
            if (c.IsActiveAndEnabled && (c.OverriddenSteps & StepMask.Trigger) != 0) _receivers.Add(c);
        foreach (var r in _receivers)
        {
            try { r.CallOnTriggerEnter2D(other); }
            catch (Exception e) { Zembo.Engine.Platform.Log.Error($"{r.GetType().Name} on '{r.SceneObject.Name}' failed in trigger enter: {e}"); }
        }
    }

    /// <summary>
    /// The smaller id fills the high 32 bits, so order does not matter: (7, 3) and (3, 7) both give
    /// 3 * 2^32 + 7.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
