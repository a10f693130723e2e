using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>One asset row of the balance panel, in the spending or the wallet view.</summary>
public sealed class NFT_AssetItem : Component
{
    public const string IconFolder = "ICON/";

    public Image? Icon;
    public Text? NameText;
    public Text? toUsdText;
    public Text? FreeText;

    /// <summary>A spending-account item; for USDC and ZUQ the dollar value is written back into <c>toUsd</c>.</summary>
    public void SetData(WithdrawAssetsBalanceData item)
    {
        SetText(NameText, item.assetsType);
        SetText(FreeText, item.free);
        string usd;
        if (item.assetsType == Money.Usdc)
        {
            usd = item.toUsd = item.balance;
        }
        else if (item.assetsType == Money.Zuq)
        {
            // A balance that is no number has no dollar value either: "-", never a 0 the player does not hold.
            usd = item.toUsd = Money.TryParse(item.balance, out decimal zuq) ? Money.ZuqDollarsFixed(zuq) : PlayerTexts.Unknown;
        }
        else
        {
            usd = item.toUsd;
        }
        SetText(toUsdText, Money.AboutDollars + usd);
        SetIcon(item.assetsType);
    }

    /// <summary>An on-chain wallet item; USDC counts at its balance, written back into <c>toUsd</c>.</summary>
    public void SetData(WalletBlanceData item)
    {
        SetText(NameText, item.asset);
        SetText(FreeText, item.balance);
        if (item.asset == Money.Usdc) item.toUsd = item.balance;
        SetText(toUsdText, Money.AboutDollars + item.toUsd);
        SetIcon(item.asset);
    }

    private void SetIcon(string? asset)
    {
        if (Icon != null) Icon.Sprite = World.Resources.Load<Sprite>(IconFolder + asset);
    }

    private static void SetText(Text? text, string? value)
    {
        if (text != null) text.Value = value ?? "";
    }
}
