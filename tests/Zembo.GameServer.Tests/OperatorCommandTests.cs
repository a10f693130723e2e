/*
 * Runs the "credit" operator command in process against a server's services and compares its exit
 * code with the balance the player sees through the API. A grant returns 0, an unknown user 1, and
 * a negative amount or a server with development mode off 2.
 */
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class OperatorCommandTests
{
    /// <summary>
    /// Single throws unless the reply lists USDC exactly once, so a missing or doubled asset fails
    /// the test too.
    /// </summary>
    private static async Task<string> UsdcAsync(TestServer server, string token) =>
        (await server.GetAsync("assets:balance", token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "USDC")!.Text("balance");

    [Fact]
    public async Task Credit_grants_funds_in_development_only()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var output = new StringWriter();
        // The asset is given in lower case and still credited as USDC, so its case does not
        // matter.
        Assert.Equal(0, await OperatorCommands.RunAsync(server.Server.Services, ["credit", player.UserId.ToString(), "usdc", "25.5"], output));
        Assert.Equal("25.5", await UsdcAsync(server, player.Token));
        // The asset and amount are valid here, which leaves the unregistered user id as the reason
        // for the 1.
        Assert.Equal(1, await OperatorCommands.RunAsync(server.Server.Services, ["credit", "999", "USDC", "1"], output));
        Assert.Equal(2, await OperatorCommands.RunAsync(server.Server.Services, ["credit", player.UserId.ToString(), "USDC", "-1"], output));
        await Conservation.AssertAsync(server);

        await using var production = await TestServer.StartAsync(new() { ["Dev:Enabled"] = "false" });
        var other = await production.RegisterAsync();
        // The arguments are well formed and the user exists, so the refusal comes from the
        // setting; the balance of 0 below confirms that nothing was granted before it.
        Assert.Equal(2, await OperatorCommands.RunAsync(production.Server.Services, ["credit", other.UserId.ToString(), "USDC", "5"], output));
        Assert.Equal("0", await UsdcAsync(production, other.Token));
    }
}
