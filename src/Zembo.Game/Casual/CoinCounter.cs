using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// The coin counter's number. Payments show at once; a purchase counts the number down to what is left
/// and a reward counts it up, so the player sees where the coins went. Texts come from the cached table.
/// </summary>
public sealed class CoinCounter : Component
{
    public Text? Text;
    public float RollSeconds = 0.6f;

    private int _shown = int.MinValue;
    private int _target;
    private int _from;
    private float _age = -1;

    /// <summary>The number on show now.</summary>
    public int Shown => _shown;

    /// <summary>The number is still counting towards the coins held.</summary>
    public bool Rolling => _age >= 0;

    /// <summary>The coins held now: shown at once, unless a count is under way, which then ends there.</summary>
    public void Show(int coins)
    {
        _target = coins;
        if (_age < 0) Set(coins);
    }

    /// <summary>Counts from the number on show to <paramref name="coins"/>.</summary>
    public void RollTo(int coins)
    {
        _from = _shown == int.MinValue ? coins : _shown;
        _target = coins;
        _age = 0;
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += Time.UnscaledDeltaTime;
        var t = MathF.Min(_age / RollSeconds, 1);
        var eased = 1 - (1 - t) * (1 - t);
        Set(t >= 1 ? _target : _from + (int)((_target - (long)_from) * eased));
        if (t >= 1) _age = -1;
    }

    private void Set(int value)
    {
        if (value == _shown) return;
        _shown = value;
        if (Text != null) Text.Value = CoinText.Of(value);
    }
}
