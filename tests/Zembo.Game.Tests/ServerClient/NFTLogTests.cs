/*
 * Checks that the NFTLog methods listed here each turn into a single design event with a fixed id.
 * A table pairs a method name with a delegate and the id; the theory receives the name, looks up
 * the pair, runs the delegate on the singleton and compares the recorded events.
 */
using NFT;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>The play-to-earn design events reach the analytics SDK with their ids unchanged and no value.</summary>
public sealed class NFTLogTests : GameTest
{
    /// <summary>
    /// Ids are spelled out because they do not follow from the method names: LogResultGetClick
    /// gives NFT:Click_ResultGet. LogMissionComplete appends its argument, so 12 ends the id.
    /// </summary>
    private static readonly Dictionary<string, (Action<NFTLog> Record, string Id)> Cases = new()
    {
        ["Log"] = (l => l.Log(Logs.Register_CreateWallet_click), "NFT:Register_CreateWallet_click"),
        ["LogRegister"] = (l => l.LogRegister(), "NFT:Register"),
        ["LogLogin"] = (l => l.LogLogin(), "NFT:Login"),
        ["LogMissionComplete"] = (l => l.LogMissionComplete(12), "NFT:Mission_Complete:12"),
        ["LogEnterDetails"] = (l => l.LogEnterDetails(), "NFT:Enter_Details"),
        ["LogClickDetails"] = (l => l.LogClickDetails(), "NFT:Click_Details"),
        ["LogEnterBindEmail"] = (l => l.LogEnterBindEmail(), "NFT:Enter_BindEmail"),
        ["LogClickBindEmail"] = (l => l.LogClickBindEmail(), "NFT:Click_BindEmail"),
        ["LogClickGetReward"] = (l => l.LogClickGetReward(), "NFT:Click_GetReward"),
        ["LogResultGetClick"] = (l => l.LogResultGetClick(), "NFT:Click_ResultGet"),
        ["LogClickRecordGet"] = (l => l.LogClickRecordGet(), "NFT:Click_RecordGetNow"),
        ["LogClickRecordCopyCode"] = (l => l.LogClickRecordCopyCode(), "NFT:Click_RecordCopyCode"),
        ["LogClickRecordTelgram"] = (l => l.LogClickRecordTelgram(), "NFT:Click_RecordTelgram"),
        ["LogClickJoin"] = (l => l.LogClickJoin(), "NFT:Click_Join"),
    };

    /// <summary>
    /// Only names go to xUnit, since delegates cannot be serialized as theory data.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_method_records_one_design_event_with_its_id(string method)
    {
        var (record, id) = Cases[method];

        record(NFTLog.Instance);

        var analytics = (InMemoryGameAnalytics)Sdks.Analytics;
        // Comparing the whole list makes a second event, or a value other than null, fail too.
        Assert.Equal([new DesignAnalyticsCall(id, null)], analytics.Events);
    }
}
