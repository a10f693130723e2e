/*
 * Instantiates the wallet panels from their templates and checks the wiring without needing any
 * server reply. The theory takes its path and type pairs from Panels and finds unset fields by
 * reflection, so a panel added to that list is covered without further code. The second test
 * checks where the row and button templates hang in relation to the roots filled from them.
 */
using System.Reflection;
using Zembo.Engine.Core;

namespace Zembo.Game.Tests.NftUi.WalletScreens;

/// <summary>Every wallet template loads and wires each of its panel's fields to an object of the template.</summary>
public sealed class WalletTemplateTests : WalletScreenTest
{
    public static TheoryData<string, Type> Panels => new()
    {
        { NFT_Blance.Path, typeof(NFT_Blance) },
        { NFT_Receive.Path, typeof(NFT_Receive) },
        { NFT_Setting.Path, typeof(NFT_Setting) },
        { NFT_Transfer.Path, typeof(NFT_Transfer) },
        { NFT_TransferConfirm.Path, typeof(NFT_TransferConfirm) },
        { NFT_Trade.Path, typeof(NFT_Trade) },
        { NFT_User.Path, typeof(NFT_User) },
        { NFT_Profile.Path, typeof(NFT_Profile) },
        { NFT_BindEmail.Path, typeof(NFT_BindEmail) },
        { NFT_EmailTips.Path, typeof(NFT_EmailTips) },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_template_sets_every_field_of_its_panel(string path, Type panelType)
    {
        var template = Host.World.Resources.Load<Zembo.Engine.Resources.Template>(path);
        Assert.NotNull(template);
        var panel = template.Instantiate(UIRoot.Instance.SceneObject).GetComponent(panelType);
        Assert.NotNull(panel);

        // Looks only at public instance fields, inherited ones included, that hold a component,
        // scene object or rect transform; other fields may be null. Collecting names makes a
        // failure list each unwired field.
        var unset = panelType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(SceneObject) || f.FieldType == typeof(RectTransform))
            .Where(f => f.GetValue(panel) == null)
            .Select(f => f.Name);
        Assert.Empty(unset);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void List_templates_sit_outside_the_roots_that_every_Show_clears()
    {
        var panel = UIRoot.Instance.LoadUI<NFT_Blance>(NFT_Blance.Path)!;
        // A template placed under its root would be cleared away with the rows and leave nothing
        // to copy next time. It must also be inactive, or it would show as an extra row.
        foreach (var (template, root) in new[] { (panel.AssetsListTemplate, panel.AssetsListRoot), (panel.WalletListTemplate, panel.WalletListRoot), (panel.ZembosTemplate, panel.ZembosRoot) })
        {
            Assert.NotSame(root!.SceneObject, template!.Parent);
            Assert.False(template.ActiveInHierarchy);
            Assert.NotNull(template.GetComponent<NFT_AssetItem>() ?? (object?)template.GetComponent<NFT_ZembosPreviewItem>());
        }
        var profile = UIRoot.Instance.LoadUI<NFT_Profile>(NFT_Profile.Path)!;
        Assert.NotSame(profile.ButtonsRoot!.SceneObject, profile.ButtonTemplate!.SceneObject.Parent);
        // Checks the button's own flag, not whether its parents are active.
        Assert.True(profile.ButtonTemplate.SceneObject.ActiveSelf);
        Assert.NotNull(profile.ButtonTemplate.SceneObject.Find(NFT_Profile.IconPath));
    }
}
