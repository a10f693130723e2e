using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Engine.Tweening;

/// <summary>
/// One running tween, made by <see cref="Tween"/>. It waits out its delay, reads its start value,
/// then moves its target towards the end value on scaled game time and calls its completion
/// action once at the end. A routine can wait for it (<c>Wait.For(tweener)</c>); it counts as done
/// once it has completed or been killed. It is killed once its target's object is being destroyed, and
/// when a setter or the completion action throws (logged).
/// </summary>
public sealed class Tweener : IAsyncOperation
{
    internal enum Kind : byte { Scale, Color, AnchorPos, AnchorPosY, Move, Float }

    private enum State : byte { Playing, Completed, Killed }

    private readonly Kind _kind;
    private readonly RectTransform? _rect;
    private readonly Graphic? _graphic;
    private readonly Action<float>? _set;
    private readonly Vector4 _to;
    private readonly float _duration;
    private long _createdFrame;
    private Vector4 _from;
    private bool _started;
    private float _elapsed;
    private float _delay;
    private Ease _ease = Ease.OutQuad;
    private Action? _onComplete;
    private State _state;

    private Tweener(Kind kind, SceneObject owner, float seconds, Vector4 to)
    {
        _kind = kind;
        Owner = owner;
        _duration = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        _to = to;
        _createdFrame = owner.World.Time.FrameCount;
    }

    internal Tweener(Kind kind, RectTransform rect, float seconds, Vector4 to)
        : this(kind, rect.SceneObject, seconds, to) => _rect = rect;

    internal Tweener(Graphic graphic, float seconds, Vector4 to)
        : this(Kind.Color, graphic.SceneObject, seconds, to) => _graphic = graphic;

    internal Tweener(SceneObject owner, float from, float to, float seconds, Action<float> set)
        : this(Kind.Float, owner, seconds, new Vector4(to, 0, 0, 0))
    {
        _set = set;
        _from = new Vector4(from, 0, 0, 0);
        _started = true;
    }

    /// <summary>The scene object whose destruction kills this tween.</summary>
    public SceneObject Owner { get; }

    /// <summary>The transform or graphic being moved; the owner for <see cref="Tween.FloatTo"/>.</summary>
    public object Target => (object?)_rect ?? (object?)_graphic ?? Owner;

    public float Duration => _duration;

    /// <summary>True from creation until the tween has completed or been killed (the delay counts as playing).</summary>
    public bool IsPlaying => _state == State.Playing;

    public bool IsComplete => _state == State.Completed;

    public bool IsDone => _state != State.Playing;

    /// <summary>The easing of the progress; out-quad unless set.</summary>
    public Tweener SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Seconds of scaled time to wait before the start value is read and the tween moves.</summary>
    public Tweener SetDelay(float seconds)
    {
        _delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    /// <summary>The action run once when the tween reaches its end (not when it is killed); replaces an earlier one.</summary>
    public Tweener OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>
    /// Plays the tween again from now, whether it is playing, completed or killed: the delay is waited out
    /// anew and the start value read again after it (a <see cref="Tween.FloatTo"/> goes from its own start
    /// value again); ease, delay, end value and completion action stay. An effect that plays often can
    /// keep its tween and restart it instead of making one each time.
    /// </summary>
    public Tweener Restart()
    {
        _state = State.Playing;
        _elapsed = 0;
        _started = _kind == Kind.Float;
        _createdFrame = Owner.World.Time.FrameCount;
        if (!Listed) Owner.World.Tweens.Add(this);
        return this;
    }

    /// <summary>The tween is in its world's list of running tweens (it leaves at the step after it ends).</summary>
    internal bool Listed { get; set; }

    /// <summary>Stops the tween where it is; the completion action does not run.</summary>
    public void Kill() => _state = _state == State.Playing ? State.Killed : _state;

    internal bool Targets(object target) => ReferenceEquals(Target, target) || ReferenceEquals(Owner, target);

    /// <summary>Advances by one frame; false once the tween has ended.</summary>
    internal bool Step(float deltaTime, long frame)
    {
        if (_state != State.Playing) return false;
        if (Owner.IsDestroying || Owner.IsDestroyed || (_graphic?.IsDestroying ?? false)) { Kill(); return false; }
        // A tween made during a frame starts counting with the next one, as Wait.Seconds does.
        if (frame == _createdFrame) return true;
        _elapsed += deltaTime;
        if (_elapsed < _delay) return true;

        var t = _duration <= 0 ? 1f : Math.Min(1f, (_elapsed - _delay) / _duration);
        try
        {
            if (!_started)
            {
                _from = ReadCurrent();
                _started = true;
            }
            Apply(Easing.Evaluate(_ease, t));
        }
        catch (Exception e)
        {
            Log.Error($"tween on '{Owner.Name}' failed: {e}");
            Kill();
            return false;
        }
        if (t < 1) return true;

        _state = State.Completed;
        if (_onComplete != null)
        {
            try { _onComplete(); }
            catch (Exception e) { Log.Error($"tween completion on '{Owner.Name}' failed: {e}"); }
        }
        return false;
    }

    private Vector4 ReadCurrent() => _kind switch
    {
        Kind.Scale => new Vector4(_rect!.LocalScale, 0),
        Kind.Color => new Vector4(_graphic!.Color.R, _graphic.Color.G, _graphic.Color.B, _graphic.Color.A),
        Kind.AnchorPos => new Vector4(_rect!.AnchoredPosition, 0, 0),
        Kind.AnchorPosY => new Vector4(_rect!.AnchoredPosition.Y, 0, 0, 0),
        Kind.Move => new Vector4(_rect!.WorldPosition, 0),
        _ => _from,
    };

    private void Apply(float e)
    {
        var v = _from + (_to - _from) * e;
        switch (_kind)
        {
            case Kind.Scale: _rect!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Color: _graphic!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case Kind.AnchorPos: _rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.AnchorPosY: _rect!.AnchoredPosition = _rect.AnchoredPosition with { Y = v.X }; break;
            case Kind.Move: _rect!.WorldPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Float: _set!(v.X); break;
        }
    }
}
