using NFT;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>Shown instead of the name change to a player without a bound e-mail: a tip and the way to the binding.</summary>
public sealed class NFT_EmailTips : NftDialog
{
    public const string Path = "UI/NFT_EmailTips";
    public const int EmailTip = 1002;

    public Button? LoginBtn;
    public Text? TitelText;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(LoginBtn, () =>
        {
            NftPanels.Open<NFT_BindEmail>(NFT_BindEmail.Path);
            Close();
        });
    }

    public override void Show()
    {
        base.Show();
        if (TitelText != null) TitelText.Value = NFTTips.Instance.Find(EmailTip)?.context ?? "";
    }
}
