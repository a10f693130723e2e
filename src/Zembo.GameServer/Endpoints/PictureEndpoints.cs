using Zembo.GameServer.Images;

namespace Zembo.GameServer.Endpoints;

/// <summary>The pictures of the resources base, as plain GETs without a token.</summary>
internal static class PictureEndpoints
{
    public static IEndpointRouteBuilder MapPictures(this IEndpointRouteBuilder app)
    {
        app.MapGet("/images/{folder}/{name}", (string folder, string name, PictureStore store) =>
            store.Find(folder, name) is { } png ? Results.File(png, "image/png") : Results.NotFound());
        return app;
    }
}
