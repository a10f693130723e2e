using System.Globalization;
using Zembo.Game.ServerClient.Request;

namespace NFT;

/// <summary>The server client's run-long statics, forgotten together so each test starts as a new process would.</summary>
internal static class ServerClientStatics
{
    internal static void ResetForTests()
    {
        NFTConfig.ResetForTests();
        NFTTips.ResetForTests();
        GuideFlowConfig.ResetForTests();
        // The picture folder the server named is kept for the run; left over, it points at an earlier case's server.
        Zembo.Game.PlayToEarn.Hub.NFT_ZembosImage.ResetForTests();
        Utility.UtcNow = () => DateTime.UtcNow;
        Utility.Culture = () => CultureInfo.CurrentCulture;
        NFTServer.Unreachable = () => { };
        NFTServer.Reached = () => { };
        Zembo.Game.ServerClient.Request.MoneyIntent.ResetForTests();
    }
}
