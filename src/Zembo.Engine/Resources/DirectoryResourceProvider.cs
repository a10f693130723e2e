/*
 * Turns a path and a requested type into an asset by probing the folder for the extensions that
 * type allows. TryLoad checks the path, picks one branch by exact type and passes the file's
 * contents to TemplateParser, WavReader or LoadSprite. A missing file gives false, which sends
 * ResourceStore on to its next provider, while a broken template or image throws
 * ResourceLoadException, which the store passes to its caller. Nothing is cached here; the store
 * does that.
 */
using StbImageSharp;

namespace Zembo.Engine.Resources;

/// <summary>
/// Serves assets from a folder: "PATH.json" as a template, a scene (under "Scenes/") or a text asset;
/// "PATH.txt" and "PATH.xml" as text; "PATH.png" / "PATH.jpg" as sprites (with an optional
/// "PATH.png.border" file "left bottom right top" for nine-slice); "PATH.wav" (16-bit PCM) as audio.
/// </summary>
public sealed class DirectoryResourceProvider(string root) : IResourceProvider
{
    /// <summary>
    /// Made absolute once, so a later change of the current directory does not move the assets
    /// folder.
    /// </summary>
    public string Root { get; } = Path.GetFullPath(root);

    public bool TryLoad(string path, Type type, out object? asset)
    {
        asset = null;
        // Must come before Path.Combine, which drops Root when its second argument is rooted.
        // "../x", "a//b" and an empty path end here as not found.
        if (!IsSafe(path)) return false;
        var basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (type == typeof(Template))
        {
            var file = basePath + ".json";
            if (!File.Exists(file)) return false;
            asset = TemplateParser.Parse(file, File.ReadAllText(file));
        }
        else if (type == typeof(SceneAsset))
        {
            var file = basePath + ".json";
            if (!File.Exists(file)) return false;
            asset = TemplateParser.ParseScene(file, File.ReadAllText(file));
        }
        else if (type == typeof(TextAsset))
        {
            // The first extension that exists wins: with both NFT_Config.json and NFT_Config.txt
            // present, the JSON is served.
            foreach (var ext in new[] { ".json", ".txt", ".xml", ".csv" })
            {
                if (!File.Exists(basePath + ext)) continue;
                asset = new TextAsset(Path.GetFileName(path), File.ReadAllText(basePath + ext));
                break;
            }
        }
        else if (type == typeof(Sprite))
        {
            foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
            {
                var file = basePath + ext;
                if (!File.Exists(file)) continue;
                asset = LoadSprite(path, file);
                break;
            }
        }
        else if (type == typeof(AudioClip))
        {
            var file = basePath + ".wav";
            if (File.Exists(file)) asset = WavReader.Read(path, File.ReadAllBytes(file));
        }
        // Still null when no extension matched or the type has no branch above.
        return asset != null;
    }

    private static Sprite LoadSprite(string name, string file)
    {
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(file);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // Wrapped because ResourceStore rethrows only ResourceLoadException; it logs other
            // exceptions and tries the next provider.
            throw new ResourceLoadException($"{file}: not a readable image ({e.Message})", e);
        }
        var sprite = new Sprite(name, image.Width, image.Height, image.Data);
        var borderFile = file + ".border";
        if (File.Exists(borderFile))
        {
            // A null separator splits on any white space, so the numbers may share a line or have
            // one each. "4 6 4 10" gives Bottom 6 and Top 10.
            var parts = File.ReadAllText(borderFile).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !parts.All(p => int.TryParse(p, out _)))
                throw new ResourceLoadException($"{borderFile}: expected four whole numbers: left bottom right top");
            sprite.Border = (int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]), int.Parse(parts[3]));
        }
        return sprite;
    }

    // Paths come from templates and code; they may never climb out of the assets folder.
    private static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p is ".." or "");
}
