using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Startup;

/// <summary>Where the game's shipped assets live and how a world is set up to use them.</summary>
public static class GameAssets
{
    /// <summary>The "Assets/Resources" folder next to the game's binaries.</summary>
    public static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>Registers the game's component types and assets with a world and lets it load scenes by name
    /// ("NftPreview.NAME" previews one play-to-earn panel).</summary>
    public static void Install(World world)
    {
        ComponentTypes.Register(typeof(GameAssets).Assembly);
        NFTServer.Unreachable = NftPanels.ServerUnreachable;
        NFTServer.Reached = NftPanels.ServerReached;
        world.Resources.AddProvider(new DirectoryResourceProvider(ResourcesFolder));
        world.Resources.AddProvider(new SettingsAssetProvider(world.Resources));
        world.Resources.AddProvider(ZemboLayerSprites.Provider());
        world.SceneBuilder = (w, name) =>
        {
            if (NftPreview.PanelOf(name) is { } panel) NftPreview.Build(w, panel, SceneAsset.BuildFromResources);
            else SceneAsset.BuildFromResources(w, name);
        };
    }
}
