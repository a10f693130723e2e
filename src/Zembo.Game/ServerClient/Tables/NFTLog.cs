/*
 * Reports play-to-earn steps as analytics design events. Each public method picks or builds an
 * event id, and all of them go through Record, the one place here that touches the SDK. Nothing is
 * queued, stored or returned.
 */
using System.Globalization;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace NFT;

/// <summary>Design events of the play-to-earn layer, sent straight to the analytics platform.</summary>
public class NFTLog : Singleton<NFTLog>
{
    /// <summary>
    /// These constants are the ids as sent, so editing a text reports the step under a different
    /// event.
    /// </summary>
    public const string Register = "NFT:Register";
    public const string Login = "NFT:Login";
    public const string MissionComplete = "NFT:Mission_Complete";
    public const string ClickDetails = "NFT:Click_Details";
    public const string EnterDetails = "NFT:Enter_Details";
    public const string ClickJoin = "NFT:Click_Join";
    public const string EnterBindEmail = "NFT:Enter_BindEmail";
    public const string ClickBindEmail = "NFT:Click_BindEmail";
    public const string ClickGetReward = "NFT:Click_GetReward";
    public const string ClickResultGet = "NFT:Click_ResultGet";
    public const string ClickRecordGetNow = "NFT:Click_RecordGetNow";
    public const string ClickRecordCopyCode = "NFT:Click_RecordCopyCode";
    public const string ClickRecordTelgram = "NFT:Click_RecordTelgram";

    /// <summary>
    /// Sends the caller's text unchanged; no "NFT:" prefix is added.
    /// </summary>
    public void Log(string str) => Record(str);
    public void LogRegister() => Record(Register);
    public void LogLogin() => Record(Login);
    /// <summary>
    /// The level becomes a further segment of the id: level 12 is sent as
    /// "NFT:Mission_Complete:12". Invariant formatting keeps that text the same under any device
    /// culture.
    /// </summary>
    public void LogMissionComplete(int level) => Record(MissionComplete + ":" + level.ToString(CultureInfo.InvariantCulture));
    public void LogEnterDetails() => Record(EnterDetails);
    public void LogClickDetails() => Record(ClickDetails);
    public void LogEnterBindEmail() => Record(EnterBindEmail);
    public void LogClickBindEmail() => Record(ClickBindEmail);
    public void LogClickGetReward() => Record(ClickGetReward);
    public void LogResultGetClick() => Record(ClickResultGet);
    public void LogClickRecordGet() => Record(ClickRecordGetNow);
    public void LogClickRecordCopyCode() => Record(ClickRecordCopyCode);
    public void LogClickRecordTelgram() => Record(ClickRecordTelgram);
    public void LogClickJoin() => Record(ClickJoin);

    private static void Record(string eventId) => Sdks.Analytics.NewDesignEvent(eventId);
}
