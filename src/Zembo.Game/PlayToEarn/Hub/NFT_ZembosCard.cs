using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>A Zembo drawn anywhere in the NFT screens: picture, token name and attributes.</summary>
public sealed class NFT_ZembosCard : Component
{
    public NFT_ZembosImage? Icon;
    public Text? TokenText;
    public Text? EfficiencyText;
    public Text? HealthText;
    public Text? StaminaText;
    public Image? AdvTag;

    protected override void Awake() => NftPanels.SetShown(Icon, false);

    public void SetData(NFTSData data)
    {
        if (Icon != null)
        {
            NftPanels.SetShown(Icon, true);
            Icon.Draw(data);
        }
        var p = data.ZembosProperties;
        if (TokenText != null) TokenText.Value = data.IDName;
        if (EfficiencyText != null) EfficiencyText.Value = ZemboText.Efficiency(p);
        if (HealthText != null) HealthText.Value = ZemboText.Number(p?.health);
        if (StaminaText != null) StaminaText.Value = ZemboText.Stamina(data);
        NftPanels.SetShown(AdvTag, data.type != 0);
    }
}

/// <summary>How a Zembo's attributes read on cards and the details panel.</summary>
public static class ZemboText
{
    /// <summary>"min~max"; a list with fewer than two values shows what it has.</summary>
    public static string Efficiency(ZembosProperties? p) => p?.efficiency switch
    {
        [var min, var max, ..] => Number(min) + "~" + Number(max),
        [var only] => Number(only),
        _ => "",
    };

    public static string Number(long? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// The stamina as the details' bar reads it, "now/most", when the record tells the stamina now; else the most it
    /// holds. So a card and the details of one Zembo never disagree.
    /// </summary>
    public static string Stamina(NFTSData data) =>
        data.ZembosProperties is { stamina: > 0 } p && data.staminaValue >= 0
            ? Number(Math.Min(data.staminaValue, p.stamina)) + "/" + Number(p.stamina)
            : Number(data.ZembosProperties?.stamina);
}
