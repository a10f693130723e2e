/*
 * Loads the balance and profile panels and checks that each row or button template has a parent
 * other than the root its copies go into, since clearing that root would destroy the template too.
 */
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Hub;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The wallet panels' list-row templates stay outside the roots their panels clear on every show.</summary>
public sealed class ListTemplateTests : WalletScreenTest
{
    [Fact]
    public void List_templates_sit_outside_the_roots_that_every_Show_clears()
    {
        var panel = UIRoot.Instance.LoadUI<NFT_Blance>(NFT_Blance.Path)!;
        foreach (var (template, root) in new[] { (panel.AssetsListTemplate, panel.AssetsListRoot), (panel.WalletListTemplate, panel.WalletListRoot), (panel.ZembosTemplate, panel.ZembosRoot) })
        {
            Assert.NotSame(root!.SceneObject, template!.Parent);
            // The balance panel's templates must stay hidden, whereas the profile's button
            // template below is expected to be active itself.
            Assert.False(template.ActiveInHierarchy);
            Assert.NotNull(template.GetComponent<NFT_AssetItem>() ?? (object?)template.GetComponent<NFT_ZembosPreviewItem>());
        }
        var profile = UIRoot.Instance.LoadUI<NFT_Profile>(NFT_Profile.Path)!;
        Assert.NotSame(profile.ButtonsRoot!.SceneObject, profile.ButtonTemplate!.SceneObject.Parent);
        Assert.True(profile.ButtonTemplate.SceneObject.ActiveSelf);
        Assert.NotNull(profile.ButtonTemplate.SceneObject.Find(NFT_Profile.IconPath));
    }
}
