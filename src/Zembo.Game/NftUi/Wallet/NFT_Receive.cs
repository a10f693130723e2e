using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

/// <summary>The receive panel: the full wallet address to hand to a sender, as text and as a QR code, and a copy button.</summary>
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
        var address = NFT_Blance.WalletAddress ?? "";
        if (AddressText != null) AddressText.Value = address;
        if (ReceivePic != null && address.Length > 0)
        {
            ReceivePic.Sprite = AddressQrCode.For(address);
            ReceivePic.Color = Color.White;
        }
    }

    /// <summary>Copies the address and says so at the button, so the player knows the tap worked.</summary>
    private void OnCopyAddress()
    {
        if (NFT_Blance.WalletAddress is not { } address) return;
        if (CopyAddressBtn != null) NftPanels.Copy(address, CopyAddressBtn.SceneObject);
        else Ports.Clipboard.SetText(address);
    }
}
