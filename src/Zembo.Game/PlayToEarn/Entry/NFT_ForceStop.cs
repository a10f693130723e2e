using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>Shown when the server reports the play-to-earn service as stopped.</summary>
public sealed class NFT_ForceStop : NftBlockingPanel
{
    public const string Path = "UI/NFT_ForceStop";

    public Button? DetailsBtn;

    protected override Button? DismissButton => DetailsBtn;
}
