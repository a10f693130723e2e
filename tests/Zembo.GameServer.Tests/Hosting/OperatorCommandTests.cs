/*
 * Runs the operator commands inside the test process against a started server's services and
 * checks the exit code and both text streams. RunAsync stands between the tests and the commands,
 * with string writers in place of the console. The effects of "credit" are then read back through
 * the HTTP API, so a command's claim is checked against the balance the player sees.
 */
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Hosting;

public class OperatorCommandTests
{
    private static async Task<string> UsdcAsync(TestServer server, string token) =>
        (await server.GetAsync("assets:balance", token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "USDC")!.Text("balance");

    /// <summary>
    /// Output and errors go to separate writers, so a test can tell that a message went to the
    /// right one and that the other stayed empty.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(TestServer server, params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = await OperatorCommands.RunAsync(server.Server.Services, args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task Accounts_finds_a_player_by_id_wallet_address_in_any_case_or_email()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // The email is bound directly in a transaction, so the search by email has something to
        // find.
        await server.Service<Storage.Database>().InTransactionAsync(async tx =>
        {
            await Economy.AccountService.BindEmailAsync(tx, player.UserId, "found@example.com");
            return 0;
        });
        // Upper-casing also turns the "0x" prefix into "0X", so Replace puts it back: 0xab becomes
        // 0XAB, then 0xAB. Only the digits differ in case, while the output must still show the
        // address as registered.
        foreach (var query in new[] { player.UserId.ToString(), player.Address, player.Address.ToUpperInvariant().Replace("0X", "0x"), "Found@Example.com" })
        {
            var (code, output, errors) = await RunAsync(server, "accounts", query);
            Assert.Equal(0, code);
            Assert.Equal("", errors);
            Assert.Contains($"user {player.UserId}  wallet {player.Address}  email found@example.com", output);
        }
    }

    /// <summary>Every way a command can go wrong: one line on the error writer, nothing on the output, exit code 2.</summary>
    [Theory]
    [InlineData("accounts", "0x0000000000000000000000000000000000000000")]
    [InlineData("accounts", "nobody@example.com")]
    [InlineData("accounts", "someone")]
    [InlineData("accounts")]
    [InlineData("credit", "999", "USDC", "1")]
    [InlineData("credit", "{player}", "USDC", "-1")]
    [InlineData("credit", "{player}", "GOLD", "1")]
    [InlineData("credit", "{player}")]
    public async Task Errors_go_to_stderr_with_exit_code_2(params string[] args)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // Attribute arguments must be constants, so the rows hold "{player}" and the address is
        // filled in once the player exists.
        var (code, output, errors) = await RunAsync(server, args.Select(a => a.Replace("{player}", player.Address)).ToArray());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Empty entries are dropped so that the line break ending the message does not count as a
        // second line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task Credit_grants_funds_to_a_player_found_by_any_of_its_names_in_development_only()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // The asset is accepted in lower case. This credit and the next, by address, go to the
        // same account: 25.5 + 0.5 = 26.
        Assert.Equal(0, (await RunAsync(server, "credit", player.UserId.ToString(), "usdc", "25.5")).Code);
        Assert.Equal(0, (await RunAsync(server, "credit", player.Address.ToLowerInvariant(), "USDC", "0.5")).Code);
        Assert.Equal("26", await UsdcAsync(server, player.Token));
        await Conservation.AssertAsync(server);

        // With development mode off, the same command must fail with an error that names the
        // setting, and leave the balance at 0.
        await using var production = await TestServer.StartAsync(new() { ["Dev:Enabled"] = "false" });
        var other = await production.RegisterAsync();
        var refused = await RunAsync(production, "credit", other.UserId.ToString(), "USDC", "5");
        Assert.Equal(2, refused.Code);
        Assert.Contains("Dev:Enabled", refused.Errors);
        Assert.Equal("0", await UsdcAsync(production, other.Token));
    }
}
