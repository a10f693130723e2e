/*
 * Checks that UrlQuery.Append adds fields to a URL as a query, in list order and with
 * percent-encoded values.
 */
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class UrlQueryTests
{
    private const string Root = "http://127.0.0.1:5000/api/v1/";

    [Fact]
    public void Fields_follow_in_list_order()
    {
        Assert.Equal(Root + "tasks:records?taskId=7&pageStart=0&pageSize=500",
            UrlQuery.Append(Root + "tasks:records", [new("taskId", "7"), new("pageStart", "0"), new("pageSize", "500")]));
    }

    /// <summary>
    /// Null and an empty list must both return the URL unchanged, without a trailing "?".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_fields_add_no_question_mark(bool asNull)
    {
        Assert.Equal(Root + "wallet:balance", UrlQuery.Append(Root + "wallet:balance", asNull ? null : []));
    }

    /// <summary>
    /// A space becomes %20 here, not the "+" of form posts. Letters, digits and "-._~" pass
    /// through, and an empty value still yields "k=".
    /// </summary>
    [Theory]
    [InlineData("player+1@example.com", "player%2B1%40example.com")]
    [InlineData("a b&c=d/e?", "a%20b%26c%3Dd%2Fe%3F")]
    [InlineData("Az09-._~", "Az09-._~")]
    [InlineData("\u4e2d", "%E4%B8%AD")]
    [InlineData("", "")]
    public void Values_are_percent_encoded_as_utf8(string value, string encoded)
    {
        Assert.Equal("u?k=" + encoded, UrlQuery.Append("u", [new("k", value)]));
    }
}
