/*
 * Pins the server assembly's exported types to exactly two names, sorted ordinally, so any further
 * public type fails here.
 */
using Zembo.GameServer.Hosting;

namespace Zembo.GameServer.Tests;

public class PublicSurfaceTests
{
    [Fact]
    public void Only_the_hosting_entry_points_are_public()
    {
        var exported = typeof(EmbeddedGameServer).Assembly.GetExportedTypes().Select(t => t.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(["Zembo.GameServer.Hosting.EmbeddedGameServer", "Zembo.GameServer.Program"], exported);
    }
}
