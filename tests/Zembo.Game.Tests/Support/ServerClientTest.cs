using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Tests.Support;

/// <summary>
/// Base of the server-client tests: a fake game server on loopback that the configuration points at,
/// and a way to run frames until a reply has landed.
/// </summary>
public abstract class ServerClientTest : GameTest
{
    protected ServerClientTest()
    {
        Server = new FakeGameServer();
        LaunchOptions.ServerRoot = Server.ApiRoot;
    }

    protected FakeGameServer Server { get; }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }

    /// <summary>Runs frames (in real time, so replies can arrive) until <paramref name="done"/> holds.</summary>
    protected void RunUntil(Func<bool> done, string what = "the reply") => RealTime.RunUntil(Host, done, what);

    /// <summary>Runs frames until every request started has been answered and its callback has run.</summary>
    protected void RunUntilAnswered(string what = "the replies") => RealTime.RunUntilAnswered(Host, RealHttp, what);

    /// <summary>Runs frames in real time for <paramref name="seconds"/>.</summary>
    protected void RunFor(double seconds) => RealTime.RunFor(Host, seconds);

    /// <summary>A component on an object of its own, to run requests on.</summary>
    protected static Runner NewRunner(string name = "Screen") => new SceneObject(name).AddComponent<Runner>();

    protected static void SignIn(string token = "tok-123") =>
        NFTServer.Instance.LoginData = new NFT.API.EmailLoginData { token = token, userId = 7, walletAddress = "0xabc" };

    public sealed class Runner : Component;
}
