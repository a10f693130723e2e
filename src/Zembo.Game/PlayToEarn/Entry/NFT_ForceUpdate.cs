using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>Shown when the server no longer accepts this build's version.</summary>
public sealed class NFT_ForceUpdate : NftBlockingPanel
{
    public const string Path = "UI/NFT_ForceUpdate";

    public Button? UpdateBtn;

    protected override Button? DismissButton => UpdateBtn;
}
