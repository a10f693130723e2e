/*
 * Answers a request for one Zembo's metadata with JSON in the ERC-721 shape. The route's handler
 * looks the Zembo up by id in a database read, returns 404 when there is none, and otherwise
 * builds the picture's address, the quality name and the attribute list. The static name table and
 * serializer options are shared by all requests and only read.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Images;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>
/// ERC-721 metadata of each Zembo, where the ZemboNft contract's tokenURI points (Chain:MetadataBaseUrl followed by the
/// token id): a plain GET without a token, as wallets and marketplaces fetch it.
/// </summary>
internal static class MetadataEndpoints
{
    /// <summary>
    /// The trailing slash matters, since the id is appended directly to form the route.
    /// </summary>
    public const string Path = "/metadata/zembo/";

    /// <summary>
    /// Value is an object so that one list can hold texts and numbers; the serializer writes each
    /// by its run-time type.
    /// </summary>
    public sealed record Attribute(string TraitType, object Value);

    public sealed record ZemboMetadata(string Name, string Description, string Image, IReadOnlyList<Attribute> Attributes);

    /// <summary>
    /// Indexed by a Zembo's quality number: 0 is "free", 6 is "mythology". Reordering the names
    /// relabels existing Zembos.
    /// </summary>
    private static readonly string[] QualityNames = ["free", "common", "uncommon", "rare", "epic", "legend", "mythology"];

    public static IEndpointRouteBuilder MapMetadata(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path + "{id:long}", async (long id, HttpContext http, Database db, IOptionsMonitor<GameOptions> game) =>
        {
            var zembo = await db.ReadAsync(tx => ZemboService.FindAsync(tx, id), http.RequestAborted);
            if (zembo is null) return Results.NotFound();
            var image = $"{PictureStore.BaseUrl(http, game.CurrentValue)}{PictureStore.ZemboFolder}/{zembo.Image}";
            // A quality outside the table, such as -1 or 7, shows as "?" instead of failing the
            // request.
            var quality = zembo.Quality >= 0 && zembo.Quality < QualityNames.Length ? QualityNames[zembo.Quality] : "?";
            Attribute[] attributes =
            [
                new("Level", zembo.Level), new("Quality", quality), new("Kind", zembo.Type == 0 ? "ordinary" : "special"),
                new("Efficiency", $"{zembo.EfficiencyMin}~{zembo.EfficiencyMax}"), new("Health (days)", zembo.HealthDays), new("Stamina", zembo.StaminaMax),
            ];
            return Results.Json(new ZemboMetadata(zembo.Name, zembo.Description, image, attributes), MetadataJson);
        });
        return app;
    }

    /// <summary>ERC-721's metadata names its members in snake case (<c>trait_type</c>).</summary>
    private static readonly System.Text.Json.JsonSerializerOptions MetadataJson = new() { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.SnakeCaseLower };
}
