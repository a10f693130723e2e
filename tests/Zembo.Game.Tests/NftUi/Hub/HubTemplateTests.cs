/*
 * Loads each hub panel's template by its path, instantiates it under a fresh UI root and uses
 * reflection to check that the panel component is there and its fields are wired. A renamed or
 * missing node thus fails here with the field's name. A new panel needs its own InlineData row to
 * be covered.
 */
using Zembo.Engine.Resources;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.NftUi.Hub;

public sealed class HubTemplateTests : GameTest
{
    [Theory]
    [InlineData(NFT_Result.Path, typeof(NFT_Result))]
    [InlineData(NFT_SignIn.Path, typeof(NFT_SignIn))]
    [InlineData(NFT_ZembosList.Path, typeof(NFT_ZembosList))]
    [InlineData(NFT_ZembosDetails.Path, typeof(NFT_ZembosDetails))]
    [InlineData(NFT_Buy.Path, typeof(NFT_Buy))]
    [InlineData(NFT_BuyStamina.Path, typeof(NFT_BuyStamina))]
    [InlineData(NFT_Renew.Path, typeof(NFT_Renew))]
    [InlineData(NFT_Gift.Path, typeof(NFT_Gift))]
    [InlineData(NFT_BuyTips.Path, typeof(NFT_BuyTips))]
    public void Every_panel_template_loads_with_its_panel_and_every_field_it_names_set(string path, Type panel)
    {
        var root = HubUi.MakeRoot();
        var template = Host.World.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var o = template.Instantiate(root.SceneObject);
        var component = o.GetComponent(panel);
        Assert.NotNull(component);
        // Looks at public fields only, and of those just component references and arrays.
        foreach (var f in panel.GetFields().Where(f => f.FieldType.IsSubclassOf(typeof(Zembo.Engine.Core.Component)) || f.FieldType.IsArray))
        {
            // An array must hold at least one element and no null ones.
            var value = f.GetValue(component);
            Assert.True(value is not null && (value is not Array a || (a.Length > 0 && a.Cast<object?>().All(e => e != null))), $"{panel.Name}.{f.Name} is not set");
        }
    }
}
