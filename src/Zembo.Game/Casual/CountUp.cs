using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>Counts a text up from 0 to <see cref="Target"/> each time it is shown: the coins a level earned.</summary>
public sealed class CountUp : Component
{
    public Text? Text;
    public float Seconds = 0.9f;
    public string Prefix = "+";

    /// <summary>The number ticks as it climbs.</summary>
    public bool Ticks;

    /// <summary>Shortest time between two ticks, so a fast count does not buzz.</summary>
    public float TickSeconds = 0.07f;

    private float _sinceTick;

    private int _target;
    private int _shown = -1;
    private float _age;

    public int Target
    {
        get => _target;
        set
        {
            _target = value;
            _age = 0;
            _shown = -1;
        }
    }

    /// <summary>The number on show now.</summary>
    public int Shown => Math.Max(_shown, 0);

    protected override void OnEnable()
    {
        _age = 0;
        _shown = -1;
        Show(0);
    }

    protected override void Update()
    {
        if (_shown == _target) return;
        _age += Time.UnscaledDeltaTime;
        _sinceTick += Time.UnscaledDeltaTime;
        var t = MathF.Min(_age / Seconds, 1);
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        Show(t >= 1 ? _target : (int)(_target * eased));
    }

    private void Show(int value)
    {
        if (value == _shown) return;
        if (value > 0 && Ticks && _sinceTick >= TickSeconds)
        {
            _sinceTick = 0;
            Sound.Instance.PlaySound(SoundClips.Tick, 0.6f);
        }
        _shown = value;
        if (Text != null) Text.Value = Prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
