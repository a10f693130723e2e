/*
 * Checks how reply records decode: which value a field keeps when its key is absent, how NFTSData
 * derives ID, IDName and QualityName, and how it treats JSON held as text inside a JSON field.
 * Most tests decode a small literal and compare fields. The properties and personalized texts are
 * decoded in a second step, when ZembosProperties, ZembosPersonalized or a name that depends on
 * them is read.
 */
using NFT.API;
using Zembo.Engine.Json;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>Reply records: initial values of absent keys, the Zembo's derived names and its embedded JSON texts.</summary>
public sealed class RecordDecodeTests : GameTest
{
    private static NFTSData Zembo(string json) => ServerCall.Decode<NFTSData>(json)!;

    /// <summary>
    /// An absent key and an explicit null both fall back to the id. An empty object leaves the id
    /// at 0, so the result is the text 0, never null.
    /// </summary>
    [Theory]
    [InlineData("""{"id":12,"tokenAddress":"0xT9"}""", "0xT9")]
    [InlineData("""{"id":12}""", "12")]
    [InlineData("""{"id":12,"tokenAddress":null}""", "12")]
    [InlineData("""{}""", "0")]
    public void ID_is_the_token_address_else_the_number(string json, string expected) =>
        Assert.Equal(expected, Zembo(json).ID);

    /// <summary>
    /// Zero counts as no number: with nftId 0 and tokenId 0 the name falls through to id 12.
    /// Personalisation text that cannot be decoded is skipped in the same way, leaving nftId 5.
    /// </summary>
    [Theory]
    [InlineData("""{"id":12,"nftId":5,"personalized":"{\"avatar\":\"a.png\",\"tokenId\":77}"}""", "#77")]
    [InlineData("""{"id":12,"nftId":0,"personalized":"{\"avatar\":\"a.png\",\"tokenId\":0}"}""", "#12")]
    [InlineData("""{"id":12,"nftId":5,"personalized":"{\"tokenId\":0}"}""", "#5")]
    [InlineData("""{"id":12,"nftId":5}""", "#5")]
    [InlineData("""{"id":12,"nftId":5,"personalized":"not json"}""", "#5")]
    public void IDName_prefers_the_token_number_then_the_nft_number_then_the_id(string json, string expected) =>
        Assert.Equal(expected, Zembo(json).IDName);

    /// <summary>
    /// Grade 0 has a name of its own, so an absent quality must start at -1 to be told apart from
    /// it. Values outside 0 to 6 give a question mark.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "?")]
    [InlineData("""{"quality":0}""", "free")]
    [InlineData("""{"quality":1}""", "common")]
    [InlineData("""{"quality":2}""", "uncommon")]
    [InlineData("""{"quality":3}""", "rare")]
    [InlineData("""{"quality":4}""", "epic")]
    [InlineData("""{"quality":5}""", "legend")]
    [InlineData("""{"quality":6}""", "mythology")]
    [InlineData("""{"quality":7}""", "?")]
    [InlineData("""{"quality":-2}""", "?")]
    public void QualityName_names_the_grade(string json, string expected) =>
        Assert.Equal(expected, Zembo(json).QualityName);

    [Fact]
    public void Absent_keys_of_a_Zembo_keep_their_initial_values()
    {
        var z = Zembo("""{"id":3}""");

        Assert.Equal((-1L, -1L, -1L), (z.quality, z.type, z.createTime));
        Assert.Null(z.ZembosProperties);
        Assert.Null(z.ZembosPersonalized);
        Assert.Null(z.avatar);
    }

    [Fact]
    public void Properties_decode_from_their_text_with_healthStart_minus_one_when_absent()
    {
        var z = Zembo("""{"properties":"{\"efficiency\":[3,9],\"health\":30,\"stamina\":100}"}""");

        var p = z.ZembosProperties!;
        Assert.Equal([3L, 9L], p.efficiency);
        Assert.Equal((30L, 100L, -1L), (p.health, p.stamina, p.healthStart));
        // The decoded object is kept, so repeated reads return the same instance and do not parse
        // again.
        Assert.Same(p, z.ZembosProperties);
    }

    [Fact]
    public void Null_members_count_as_absent_numbers_included()
    {
        // An explicit null does not overwrite a number with 0 or fail the decode; the field keeps
        // its initial -1. This holds for the outer record and for the embedded text alike.
        var z = Zembo("""{"id":3,"quality":null,"properties":"{\"stamina\":5,\"healthStart\":null,\"efficiency\":[1,2]}"}""");

        Assert.Equal(-1, z.quality);
        Assert.Equal((5L, -1L), (z.ZembosProperties!.stamina, z.ZembosProperties.healthStart));
    }

    /// <summary>
    /// The last text is valid JSON but an array, not an object, and must be refused like broken
    /// text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{broken")]
    [InlineData("[1,2]")]
    public void Undecodable_properties_give_null_and_are_tried_again_later(string text)
    {
        var z = new NFTSData { properties = text };

        Assert.Null(z.ZembosProperties);

        // A failed decode is not remembered, so the next read parses the new text. If the null
        // were cached, a record corrected later would stay without properties.
        z.properties = """{"stamina":5}""";
        Assert.Equal(5, z.ZembosProperties!.stamina);
    }

    [Fact]
    public void Setting_the_personalisation_rewrites_its_text_avatar_first()
    {
        var z = Zembo("""{"id":1,"personalized":"{\"avatar\":\"old.png\",\"tokenId\":1}"}""");

        // The setter also rewrites the personalized text, and IDName follows at once: tokenId 3
        // gives #3 in place of #1. The exact text is compared, so avatar must stay ahead of
        // tokenId.
        z.ZembosPersonalized = new ZembosPersonalized { avatar = "z_7.png", tokenId = 3 };

        Assert.Equal("""{"avatar":"z_7.png","tokenId":3}""", z.personalized);
        Assert.Equal("#3", z.IDName);
    }

    [Fact]
    public void A_Zembo_written_back_carries_only_its_json_fields()
    {
        var z = Zembo("""{"id":1,"properties":"{\"stamina\":5}"}""");
        // The read fills the decoded object first, so the test shows that even a filled one does
        // not leak into the written JSON.
        _ = z.ZembosProperties;

        var json = JsonMapper.ToJson(z);

        Assert.DoesNotContain("ZembosProperties", json);
        Assert.DoesNotContain("IDName", json);
        // Absent keys are written out with their initial values, not left out: name as null, level
        // as 0 and quality as -1.
        Assert.StartsWith("""{"id":1,"name":null,"level":0,"quality":-1""", json);
    }

    [Fact]
    public void A_task_record_without_subId_matches_no_day()
    {
        var r = JsonMapper.FromJson<TasksRecordsResult>("""{"success":true,"data":{"count":1,"list":[{"recordId":"r1","taskId":12,"updateTime":5}]}}""")!;

        // The key subId is missing, and -1 keeps the record from being taken for a sub-task
        // numbered 0.
        Assert.Equal(-1, r.data!.list![0].subId);
        Assert.Equal(12, r.data.list[0].taskId);
    }

    [Fact]
    public void A_task_list_decodes_nested_titles_rewards_and_sub_tasks()
    {
        var r = JsonMapper.FromJson<TasksListResult>("""
            {"success":true,"code":"0","data":[{"id":4,"name":"CheckIn7Days","type":"daily","title":{"en":"Sign in"},
              "rewards":[{"type":"asset","asset":"ZUQ","amount":"1.5"}],
              "subTasks":[{"id":41,"name":"Day1","rewards":[{"asset":"ZUQ","amount":"1"}]},{"id":42,"name":"Day2"}]}]}
            """)!;

        var task = r.data![0];
        Assert.Equal(("CheckIn7Days", "Sign in", "1.5"), (task.name, task.title!.en, task.rewards![0].amount));
        // Day2 has no rewards key in the reply, and it must still decode and keep its place after
        // Day1.
        Assert.Equal(["Day1", "Day2"], task.subTasks!.Select(t => t.name));
    }

    [Fact]
    public void A_balance_item_without_amount_keys_has_empty_texts_not_null()
    {
        var item = JsonMapper.FromJson<WithdrawAssetsBalanceData>("""{"assetsType":"USDC"}""")!;

        // The amounts start as empty text, so they can be used without a null check. The icon has
        // no such default and stays null.
        Assert.Equal(("", "", "", ""), (item.balance, item.free, item.freeze, item.toUsd));
        Assert.Null(item.icon);
    }

    [Fact]
    public void A_withdrawal_record_without_status_and_unread_has_both_minus_one()
    {
        var r = JsonMapper.FromJson<WithdrawUserRecordsResult>("""{"success":true,"data":{"count":1,"list":[{"withdrawId":"w1","amount":"3"}]}}""")!;

        // A real 0 from the server stays distinct from a value that was not sent.
        Assert.Equal((-1L, -1L), (r.data!.list![0].status, r.data.list[0].unread));
    }

    [Fact]
    public void An_order_without_status_has_status_minus_one()
    {
        var r = JsonMapper.FromJson<ShopProductBuyResult>("""{"success":true,"data":{"orderId":"o1","productId":"p7"}}""")!;

        Assert.Equal(-1, r.data!.status);
    }

    [Fact]
    public void A_login_reply_without_name_and_email_keeps_both_empty()
    {
        var r = JsonMapper.FromJson<WalletLoginResult>("""{"success":true,"data":{"token":"t","userId":3}}""")!;

        Assert.Equal(("", ""), (r.data!.userName, r.data.email));
        // The empty name and e-mail must carry over into the login record as empty texts, not turn
        // into nulls.
        var login = r.data.toLoginData();
        Assert.Equal(("t", 3L, "", ""), (login.token, login.userId, login.userName, login.email));
    }

    [Fact]
    public void Login_conversions_copy_every_field()
    {
        // Each field has its own value, so a conversion that swaps or drops one shows up in the
        // text below.
        var data = new WalletLoginData { loginTime = 1, refreshTime = 2, expiresIn = 3, walletAddress = "0xA", token = "t", userId = 4, userName = "n", email = "e@x.io" };

        Assert.Equal(
            """{"loginTime":1,"refreshTime":2,"expiresIn":3,"walletAddress":"0xA","token":"t","userId":4,"userName":"n","email":"e@x.io"}""",
            JsonMapper.ToJson(data.toLoginData()));
        // The wallet record takes the words from the argument and has no email field, unlike the
        // login record above.
        Assert.Equal(
            """{"loginTime":1,"refreshTime":2,"expiresIn":3,"walletAddress":"0xA","token":"t","userId":4,"userName":"n","words":"w1 w2"}""",
            JsonMapper.ToJson(data.toWalletRegisterResultData("w1 w2")));
    }

    /// <summary>
    /// Both conditions are needed: an empty unit with duration 8 does not wait, nor does a unit
    /// with 0 or -1. An empty object does not wait either.
    /// </summary>
    [Theory]
    [InlineData("""{"unit":"hour","duration":8}""", true)]
    [InlineData("""{"unit":"","duration":8}""", false)]
    [InlineData("""{"unit":"hour","duration":0}""", false)]
    [InlineData("""{"unit":"hour","duration":-1}""", false)]
    [InlineData("""{}""", false)]
    public void A_product_cool_down_waits_only_with_a_unit_and_a_positive_duration(string json, bool waits) =>
        Assert.Equal(waits, JsonMapper.FromJson<CoolDownTime>(json)!.HasWait);

    [Fact]
    public void A_product_decodes_its_nested_records_and_a_verify_reply_its_text_status()
    {
        var p = JsonMapper.FromJson<ShopProductListResult>("""
            {"success":true,"data":[{"productId":"p2","productName":"Potion Of Stamina","category":1,"price":"0.5",
              "coolDownTime":{"unit":"hour","duration":8},"properties":{"propsId":9,"efficiency":[1,2],"stamina":50},
              "fee":{"amount":"0.01","asset":"USDC","credit":true}}]}
            """)!.data![0];
        var v = JsonMapper.FromJson<SendVerifyCodeResult>("""{"success":true,"data":{"cooldown":60,"status":"true"}}""")!.data!;

        Assert.Equal(("Potion Of Stamina", 8L, 9L, true), (p.productName, p.coolDownTime!.duration, p.properties!.propsId, p.fee!.credit));
        // The verify reply's status is the text true in quotes, so the record holds a string and
        // not a boolean.
        Assert.Equal((60L, "true"), (v.cooldown, v.status));
    }
}
