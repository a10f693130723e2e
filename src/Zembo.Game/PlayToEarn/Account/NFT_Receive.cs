using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>The receive panel: the wallet address to hand to a sender, as text and as a QR code, and a copy button.</summary>
public sealed class NFT_Receive : NftDialog
{
    public const string Path = "UI/NFT_Receive";

    public Button? CopyAddressBtn;
    public Image? ReceivePic;
    public Text? AddressText;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CopyAddressBtn, OnCopyAddress);
    }

    public override void Show()
    {
        base.Show();
        var address = NFT_Blance.WalletAddress ?? "";
        if (AddressText != null) AddressText.Value = TwoLines(address);
        if (address.Length > 0 && ReceivePic != null)
        {
            ReceivePic.Sprite = QrSprite.Of(address);
            ReceivePic.Color = Zembo.Engine.Core.Color.White;
        }
    }

    /// <summary>A long address in two even halves, so no line ends with a lone character.</summary>
    public static string TwoLines(string address) =>
        address.Length <= 24 ? address : address[..((address.Length + 1) / 2)] + "\n" + address[((address.Length + 1) / 2)..];

    private void OnCopyAddress()
    {
        if (NFT_Blance.WalletAddress is not { } address) return;
        if (CopyAddressBtn != null) NftPanels.Copy(address, CopyAddressBtn.SceneObject);
        else Ports.Clipboard.SetText(address);
    }
}
