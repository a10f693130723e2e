/*
 * Checks how a Zembo's layer code becomes a picture, and how its properties become the numbers on
 * a card and the health bar in the details. A code is split into hex pairs, pair n names the
 * sprite ZEMBO/n/number, and NFT_ZembosImage puts those sprites on its thirteen Image layers up to
 * TestStep. NFT_ZembosCard passes the avatar on to that picture and writes the attributes beside
 * it. The pictures are built in code by NewPicture, and no server is involved.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class ZemboPictureTests : GameTest
{
    /// <summary>
    /// The default of 12 is the index of the last layer, so the whole composition is drawn unless a
    /// test asks for less.
    /// </summary>
    private NFT_ZembosImage NewPicture(int testStep = 12)
    {
        // Set up as a template would: fields in place before the picture is created.
        var o = new SceneObject("Picture");
        // Keeps the object inactive while its components are added; it is activated only when
        // Images and TestStep are set.
        o.SetActive(false);
        var layers = Enumerable.Range(1, 13).Select(i => new SceneObject("Layer" + i, o).AddComponent<Image>()).ToArray();
        var picture = o.AddComponent<NFT_ZembosImage>();
        picture.Images = layers;
        picture.TestStep = testStep;
        o.SetActive(true);
        return picture;
    }

    /// <summary>
    /// The number range is what two hex digits can hold, 00 to FF. The cases try both ends of the
    /// layer and number ranges, a value just outside them, a non-number and a path with one part
    /// too many.
    /// </summary>
    [Theory]
    [InlineData("ZEMBO/3/17", true)]
    [InlineData("ZEMBO/1/0", true)]
    [InlineData("ZEMBO/13/255", true)]
    [InlineData("ZEMBO/0/1", false)]
    [InlineData("ZEMBO/14/1", false)]
    [InlineData("ZEMBO/3/256", false)]
    [InlineData("ZEMBO/3/-1", false)]
    [InlineData("ZEMBO/3/x", false)]
    [InlineData("ZEMBO/3/1/2", false)]
    public void Layer_sprites_exist_for_layers_1_to_13_and_numbers_0_to_255(string path, bool exists)
    {
        var sprite = Host.World.Resources.Load<Sprite>(path);
        Assert.Equal(exists, sprite != null);
    }

    [Fact]
    public void Different_sprite_numbers_of_a_layer_draw_differently()
    {
        var a = Host.World.Resources.Load<Sprite>("ZEMBO/2/0")!;
        var b = Host.World.Resources.Load<Sprite>("ZEMBO/2/1")!;
        // Pixels holds four bytes per pixel with alpha last, so this picks the alpha values. At
        // least one must be above 0, or the sprite would be wholly transparent.
        Assert.Contains(a.Pixels.Where((_, i) => i % 4 == 3), alpha => alpha > 0);
        Assert.NotEqual(a.Pixels, b.Pixels);
    }

    /// <summary>
    /// Pairs are read as hex in either letter case: 11 gives 17 and FF gives 255. A short code is
    /// filled up with zeros to thirteen numbers. An unreadable pair such as zz becomes 0 and keeps
    /// its place, so the 02 after it still belongs to layer 2.
    /// </summary>
    [Theory]
    [InlineData("0311FF000000000000000000000000", new[] { 3, 17, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("0102030405060708090A0B0C0D", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData("0a0b", new[] { 10, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("zz02", new[] { 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_layer_code_gives_thirteen_sprite_numbers_from_hex_digit_pairs(string code, int[] numbers) =>
        Assert.Equal(numbers, NFT_ZembosImage.CovertAvatar(code));

    [Fact]
    public void A_composition_draws_the_layers_up_to_TestStep_and_redraws_when_it_changes()
    {
        // TestStep is an index and is included: 5 draws indices 0 to 5, which are six layers, and
        // leaves the other seven without a sprite.
        var picture = NewPicture(testStep: 5);
        picture.SetAvatar("0102030405060708090A0B0C0D");

        Assert.Equal(["ZEMBO/1/1", "ZEMBO/2/2", "ZEMBO/3/3", "ZEMBO/4/4", "ZEMBO/5/5", "ZEMBO/6/6"], picture.Images.Take(6).Select(i => i!.Sprite!.Name));
        Assert.All(picture.Images.Skip(6), i => Assert.Null(i!.Sprite));

        // Only the field is changed and SetAvatar is not called again, so the picture has to
        // notice the new value itself during the next frame.
        picture.TestStep = 12;
        Host.Step();
        Assert.Equal("ZEMBO/13/13", picture.Images[12]!.Sprite!.Name);
    }

    [Fact]
    public void A_card_composes_a_layered_Zembo_and_writes_its_attributes()
    {
        var o = new SceneObject("Card");
        var picture = NewPicture();
        picture.SceneObject.SetParent(o);
        var card = o.AddComponent<NFT_ZembosCard>();
        card.Icon = picture;
        card.TokenText = new SceneObject("Token", o).AddComponent<Text>();
        card.EfficiencyText = new SceneObject("Efficiency", o).AddComponent<Text>();
        card.HealthText = new SceneObject("Health", o).AddComponent<Text>();
        card.StaminaText = new SceneObject("Stamina", o).AddComponent<Text>();
        card.AdvTag = new SceneObject("Tag", o).AddComponent<Image>();

        // The avatar 0311 must give sprite 3 on layer 1 and sprite 17 on layer 2. No current
        // stamina is given, so the card writes the maximum, 15, alone. Type 1 turns the tag on.
        card.SetData(new NFTSData
        {
            id = 42, type = 1, avatar = "0311",
            properties = """{"efficiency":[12,34],"health":30,"stamina":15,"healthStart":-1}""",
        });

        Assert.True(picture.SceneObject.ActiveSelf);
        Assert.Equal("ZEMBO/1/3", picture.Images[0]!.Sprite!.Name);
        Assert.Equal("ZEMBO/2/17", picture.Images[1]!.Sprite!.Name);
        Assert.Equal(["#42", "12~34", "30", "15"], new[] { card.TokenText.Value, card.EfficiencyText.Value, card.HealthText.Value, card.StaminaText.Value });
        Assert.True(card.AdvTag.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Fill is 1 minus the days passed over the health days, so 15 of 30 gives 0.5. Without a
    /// health start the creation time counts, and without either the bar is full. The result stays
    /// within 0 and 1: 45 days of 30 give 0, and a start three days ahead gives 1. Zero health days
    /// give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 30, 0, 1f)]
    [InlineData(15, -1, 30, 0, 0.5f)]
    [InlineData(-1, 15, 30, 0, 0.5f)]
    [InlineData(30, -1, 30, 0, 0f)]
    [InlineData(45, -1, 30, 0, 0f)]
    [InlineData(0, -1, 30, 3, 1f)]
    [InlineData(1, -1, 0, 0, 0f)]
    public void Health_empties_linearly_over_its_days_from_the_health_start(int startDaysAgo, int createdDaysAgo, int health, int startDaysAhead, float fill)
    {
        const long now = 1_800_000_000_000;
        const long day = 86_400_000;
        // A negative day count stands for a missing time and is written as -1. The future case
        // uses 0 days ago plus 3 ahead.
        var start = startDaysAgo < 0 ? -1 : now - startDaysAgo * day + startDaysAhead * day;
        var created = createdDaysAgo < 0 ? -1 : now - createdDaysAgo * day;
        var data = new NFTSData { createTime = created, properties = $$"""{"efficiency":[1,2],"health":{{health}},"stamina":10,"healthStart":{{start}}}""" };
        Assert.Equal(fill, NFT_ZembosDetails.HealthFill(data, now), 3);
    }
}
