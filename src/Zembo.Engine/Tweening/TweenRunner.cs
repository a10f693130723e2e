using Zembo.Engine.Core;

namespace Zembo.Engine.Tweening;

/// <summary>
/// The world's running tweens, advanced once per frame after the every-frame steps (so a routine
/// waiting for a tween resumes in the frame it ends). Tweens started by a completion action first
/// move in the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tweener> _tweens = [];

    /// <summary>Tweens that have not yet completed or been killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsPlaying) n++;
            return n;
        }
    }

    internal Tweener Add(Tweener tweener)
    {
        _tweens.Add(tweener);
        tweener.Listed = true;
        return tweener;
    }

    internal void Step(GameTime time)
    {
        var count = _tweens.Count;
        var ended = false;
        for (var i = 0; i < count; i++)
            if (!_tweens[i].Step(time.DeltaTime, time.FrameCount)) ended = true;
        if (ended) Compact();
    }

    /// <summary>Kills the tweens whose target or owning object is <paramref name="target"/>; gives how many.</summary>
    public int Kill(object target)
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsPlaying || !t.Targets(target)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween; they leave the list at the next step (this may run inside one).</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            if (_tweens[read].IsPlaying) _tweens[write++] = _tweens[read];
            else _tweens[read].Listed = false;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
