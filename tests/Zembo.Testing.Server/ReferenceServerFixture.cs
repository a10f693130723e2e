using System.Globalization;
using Xunit;
using Zembo.GameServer.Hosting;

namespace Zembo.Testing.Server;

/// <summary>
/// The reference game server for a test class (xunit class fixture), started as the desktop program
/// starts it, in a data folder of its own that is deleted afterwards.
/// </summary>
public sealed class ReferenceServerFixture : IAsyncLifetime
{
    public DirectoryInfo Folder { get; } = Directory.CreateTempSubdirectory("zembo-reference-server-");

    public EmbeddedGameServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedGameServer.StartAsync(Folder.FullName);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Folder.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>Grants a player funds in the spending account, as the operator's credit command does.</summary>
    public void Credit(long userId, string asset, string amount)
    {
        var output = new StringWriter();
        var code = Server.RunOperatorCommandAsync(["credit", userId.ToString(CultureInfo.InvariantCulture), asset, amount], output)
            .GetAwaiter().GetResult();
        Assert.True(code == 0, output.ToString());
    }

    /// <summary>The last verification code mailed to <paramref name="email"/>, or null.</summary>
    public string? LastCodeFor(string email) => MailOutbox.LastCodeFor(Folder.FullName, email);
}
