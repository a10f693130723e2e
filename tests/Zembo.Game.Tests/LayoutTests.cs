using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.Startup;

namespace Zembo.Game.Tests;

/// <summary>The shape of the game assembly that a reader relies on: every type in a namespace, and one base for the play-to-earn panels.</summary>
public sealed class LayoutTests
{
    private static readonly Type[] GameTypes = [.. typeof(GameAssets).Assembly.GetTypes().Where(t => !t.Name.StartsWith('<'))];

    [Fact]
    public void No_type_of_the_game_is_in_the_global_namespace() =>
        Assert.Empty(GameTypes.Where(t => t.Namespace == null && !t.IsNested).Select(t => t.Name));

    [Fact]
    public void Every_play_to_earn_panel_derives_from_the_one_panel_base()
    {
        var panels = GameTypes.Where(t => typeof(UIInterface).IsAssignableFrom(t) && t.Namespace?.StartsWith("Zembo.Game.PlayToEarn", StringComparison.Ordinal) == true).ToArray();
        Assert.Contains(panels, t => t.Name == "PotionPanel");
        Assert.Contains(panels, t => t.Name == "NFT_OpenScreen");
        Assert.Empty(panels.Where(t => !t.IsSubclassOf(typeof(NftPanel)) && t != typeof(NftPanel)).Select(t => t.Name));
    }
}
