using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// Coins that fly from where they were won to the coin counter. Presentation only: a fixed pool of
/// coin pictures made once, moved along an arc each frame, so a flight allocates nothing.
/// </summary>
public sealed class CoinFlight : Component
{
    public RectTransform? Target;
    public Sprite? Sprite;
    public int Count = 12;
    public float Seconds = 0.55f;
    public float Size = 64;

    /// <summary>Called as a coin arrives, to make the counter react.</summary>
    public Action? Arrived;

    private Image[] _coins = [];
    private Vector2[] _from = [];
    private float[] _age = [];
    private int _next;

    protected override void Awake()
    {
        _coins = new Image[Count];
        _from = new Vector2[Count];
        _age = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var coin = new SceneObject(World, "Coin", SceneObject);
            coin.Transform.SizeDelta = new Vector2(Size, Size);
            var image = coin.AddComponent<Image>();
            image.Sprite = Sprite;
            image.RaycastTarget = false;
            image.Color = Color.Clear;
            _coins[i] = image;
            _age[i] = -1;
        }
    }

    /// <summary>Sends <paramref name="coins"/> coins from the world point <paramref name="from"/>, a little apart in time.</summary>
    public void Launch(Vector2 from, int coins)
    {
        for (var n = 0; n < coins; n++)
        {
            var i = _next;
            _next = (_next + 1) % _coins.Length;
            _from[i] = from;
            _age[i] = -0.06f * n;
        }
    }

    /// <summary>Coins in the air now.</summary>
    public int Flying
    {
        get
        {
            var n = 0;
            foreach (var age in _age) if (age > -1) n++;
            return n;
        }
    }

    protected override void Update()
    {
        if (Target == null) return;
        var to3 = Target.WorldPosition;
        var to = new Vector2(to3.X, to3.Y);
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < _coins.Length; i++)
        {
            if (_age[i] <= -1) continue;
            _age[i] += dt;
            var coin = _coins[i];
            if (_age[i] < 0)
            {
                coin.Color = Color.Clear;
                continue;
            }
            var t = _age[i] / Seconds;
            if (t >= 1)
            {
                _age[i] = -1;
                coin.Color = Color.Clear;
                Arrived?.Invoke();
                continue;
            }
            // Ease in, with a sideways bow so the coins visibly travel rather than teleport.
            var e = t * t;
            var along = Vector2.Lerp(_from[i], to, e);
            var side = new Vector2(-(to.Y - _from[i].Y), to.X - _from[i].X);
            var bow = MathF.Sin(t * MathF.PI) * 0.18f;
            var at = along + side * bow;
            coin.Transform.WorldPosition = new Vector3(at, 0);
            var s = 1 - 0.35f * t;
            coin.Transform.LocalScale = new Vector3(s, s, 1);
            coin.Color = Color.White;
        }
    }
}
