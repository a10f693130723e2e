using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>One asset row of the balance panel, in the spending or the wallet view.</summary>
public sealed class NFT_AssetItem : Component
{
    public const string IconFolder = "ICON/";
    public const string Usdc = "USDC";
    public const string Zuq = "ZUQ";

    /// <summary>The server keeps ZUQ in ten-thousandths of a dollar.</summary>
    public const float ZuqPerDollar = 10000f;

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
        if (item.assetsType == Usdc)
        {
            usd = item.toUsd = item.balance;
        }
        else if (item.assetsType == Zuq)
        {
            // A balance that is no number counts as none rather than breaking the whole list.
            var zuq = AmountText.TryParseFloat(item.balance, out var parsed) ? parsed : 0f;
            usd = item.toUsd = AmountText.Fixed(zuq / ZuqPerDollar, 8);
        }
        else
        {
            usd = item.toUsd;
        }
        SetText(toUsdText, "≈$" + usd);
        SetIcon(item.assetsType);
    }

    /// <summary>An on-chain wallet item; USDC counts at its balance, written back into <c>toUsd</c>.</summary>
    public void SetData(WalletBlanceData item)
    {
        SetText(NameText, item.asset);
        SetText(FreeText, item.balance);
        if (item.asset == Usdc) item.toUsd = item.balance;
        SetText(toUsdText, "≈$" + item.toUsd);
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
