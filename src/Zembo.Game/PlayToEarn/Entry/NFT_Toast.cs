using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>A short line over every panel that fades by itself: what just happened, or that the server cannot be reached.</summary>
public sealed class NFT_Toast : NftPanel
{
    public const string Path = "UI/NFT_Toast";
    public const float Seconds = 2.5f;

    public Image? Self;
    public Text? Label;

    private float _left;

    /// <summary>What the toast says now.</summary>
    public string Message => Label?.Value ?? "";

    public void Say(string message)
    {
        if (Label != null) Label.Value = message;
        _left = Seconds;
        SetAlpha(1);
        NftPanels.BringToTop(this);
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        // The last half second fades it out.
        SetAlpha(Math.Clamp(_left / 0.5f, 0, 1));
        if (_left <= 0) Close();
    }

    private void SetAlpha(float alpha)
    {
        if (Self != null) Self.Color = Self.Color with { A = 0.93f * alpha };
        if (Label != null) Label.Color = Label.Color with { A = alpha };
    }
}
