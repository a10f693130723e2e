using NFT;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

public sealed class NFTLogTests : GameTest
{
    public static TheoryData<Action<NFTLog>, string> Cases => new()
    {
        { l => l.LogRegister(), "NFT:Register" },
        { l => l.LogLogin(), "NFT:Login" },
        { l => l.LogMissionComplete(7), "NFT:Mission_Complete:7" },
        { l => l.LogClickRecordTelgram(), "NFT:Click_RecordTelgram" },
        { l => l.Log("NFT:Custom"), "NFT:Custom" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_is_one_design_event_sent_straight_to_the_platform(Action<NFTLog> log, string id)
    {
        var analytics = (InMemoryGameAnalytics)Sdks.Analytics;
        log(NFTLog.Instance);
        var call = Assert.Single(analytics.Events);
        Assert.Equal(new DesignAnalyticsCall(id, null), call);
    }
}
