using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// The stroke left behind the line head while the player draws: it stays bright along its length and
/// fades from its tail, each dot over <see cref="Life"/>. Presentation only: a fixed pool of dots laid
/// along the head's path, so drawing allocates nothing.
/// </summary>
public sealed class LineTrail : Component
{
    public FingerControl? fingerControl;
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>
    /// Read once in Awake along with Sprite and Size, so later changes do not reach the dots
    /// already made.
    /// </summary>
    public int Count = 64;
    /// <summary>
    /// Must stay above zero, because the loop in Update advances by it.
    /// </summary>
    public float Spacing = 14;
    public float Life = 0.35f;
    public float Size = 48;

    private Image[] _dots = [];
    private float[] _age = [];
    private bool[] _alive = [];
    /// <summary>
    /// Slot the next dot takes. It wraps round the pool, so when all dots are in use the oldest is
    /// moved to the head.
    /// </summary>
    private int _next;
    private Vector2 _last;
    private bool _wasDrawing;

    protected override void Awake()
    {
        _dots = new Image[Count];
        _age = new float[Count];
        _alive = new bool[Count];
        for (var i = 0; i < Count; i++)
        {
            var dot = new SceneObject(World, "Dot", SceneObject);
            dot.Transform.SizeDelta = new Vector2(Size, Size);
            var image = dot.AddComponent<Image>();
            image.Sprite = Sprite;
            image.Color = Color;
            // Without a sprite, a radius of half the size rounds the square into a disc.
            image.CornerRadius = Sprite == null ? Size / 2 : 0;
            image.RaycastTarget = false;
            // A spent dot only turns transparent: switching objects or components on and off allocates, and this runs every frame.
            image.Color = Color.Clear;
            _dots[i] = image;
        }
    }

    protected override void Update()
    {
        var control = fingerControl;
        var drawing = control != null && control.Follow is { ActiveSelf: true } && control.gameUI is { IsGame: true };
        if (drawing)
        {
            var head = control!.rectTransform.AnchoredPosition;
            // A new stroke starts at the head itself; measuring from the old _last would draw dots
            // across the gap between two strokes.
            if (!_wasDrawing)
            {
                _last = head;
                Emit(head);
            }
            else
            {
                var gap = head - _last;
                var length = gap.Length();
                if (length >= Spacing)
                {
                    // Steps have a fixed length whatever the frame rate. With Spacing 14 and a
                    // head 35 units away, dots land at 14 and 28; _last stays at 28 and the
                    // remaining 7 units count towards the next frame.
                    var step = gap / length * Spacing;
                    for (var done = Spacing; done <= length; done += Spacing)
                    {
                        _last += step;
                        Emit(_last);
                    }
                }
            }
        }
        _wasDrawing = drawing;
        Fade(Time.DeltaTime);
    }

    private void Emit(Vector2 at)
    {
        var dot = _dots[_next];
        _age[_next] = 0;
        _alive[_next] = true;
        _next = (_next + 1) % _dots.Length;
        dot.Transform.AnchoredPosition = at;
        dot.Transform.LocalScale = Vector3.One;
        dot.Color = Color;
    }

    private void Fade(float deltaTime)
    {
        for (var i = 0; i < _dots.Length; i++)
        {
            var dot = _dots[i];
            if (!_alive[i]) continue;
            _age[i] += deltaTime;
            var t = _age[i] / Life;
            if (t >= 1)
            {
                _alive[i] = false;
                dot.Color = Color.Clear;
                continue;
            }
            // Bright for most of its life, then gone quickly: the stroke reads whole and thins away at its tail.
            dot.Color = Color.WithAlpha(Color.A * (1 - t * t * t));
            var s = 1 - 0.45f * t * t;
            dot.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>How opaque the stroke is at its tail (the oldest dot) and at the head (the newest), 0 to 1.</summary>
    internal (float Tail, float Head) Ends
    {
        get
        {
            float oldest = -1, newest = float.MaxValue, tail = 0, head = 0;
            for (var i = 0; i < _dots.Length; i++)
            {
                if (!_alive[i]) continue;
                if (_age[i] > oldest) (oldest, tail) = (_age[i], _dots[i].Color.A);
                if (_age[i] < newest) (newest, head) = (_age[i], _dots[i].Color.A);
            }
            return (tail, head);
        }
    }

    /// <summary>Dots on screen now.</summary>
    public int VisibleDots
    {
        get
        {
            var n = 0;
            foreach (var alive in _alive) if (alive) n++;
            return n;
        }
    }
}
