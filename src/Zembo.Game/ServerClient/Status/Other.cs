using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>The server status, asked before anything else.</summary>
public class Other : Singleton<Other>
{
    public static string Server_Status_Url => NFTConfig.RootUrl + "server:status";

    public void Server_Status(Action<ServerStatusResult?>? callback, Component? mono)
    {
        Log.Info("开始检查服务器状态");
        ServerCall.Get(Server_Status_Url, null, token: false, callback, mono, onBody: body => Log.Info("服务器状态：" + body));
    }

    /// <summary>The same status call without its log lines: asked again and again while the server cannot be reached.</summary>
    public void Server_Ping(Action<ServerStatusResult?>? callback, Component? mono) =>
        ServerCall.Get(Server_Status_Url, null, token: false, callback, mono);
}
