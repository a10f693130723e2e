using Zembo.Engine.Platform;
using Zembo.Engine.UI;

/// <summary>The receive panel: the full wallet address to hand to a sender, and a copy button.</summary>
public sealed class NFT_Receive : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_Receive";

    public Button? CloseBtn;
    public Button? CopyAddressBtn;
    public Image? ReceivePic;
    public Text? AddressText;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(CopyAddressBtn, OnCopyAddress);
    }

    public override void Show()
    {
        base.Show();
        if (AddressText != null) AddressText.Value = NFT_Blance.WalletAddress ?? "";
    }

    private static void OnCopyAddress()
    {
        if (NFT_Blance.WalletAddress is { } address) Ports.Clipboard.SetText(address);
    }
}
