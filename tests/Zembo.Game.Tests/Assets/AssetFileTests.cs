using System.Text.RegularExpressions;
using Zembo.Engine.Resources;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Assets;

/// <summary>
/// Every JSON file the game ships under Assets/Resources loads with the game's own loader, and a
/// generated one names, in its first line, a generator script that exists.
/// </summary>
public sealed partial class AssetFileTests : GameTest
{
    private static readonly string[] TemplateFolders = ["UI", "UtilityUI", "Prefabs", "Effect"];

    public static TheoryData<string> Templates => Paths(f => TemplateFolders.Contains(f.Split('/')[0]));

    public static TheoryData<string> Scenes => Paths(f => f.StartsWith("Scenes/", StringComparison.Ordinal));

    public static TheoryData<string> AllJson => Paths(_ => true);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_and_instantiates_with_its_references_resolved(string path)
    {
        using var log = new LogCapture();
        var root = new Zembo.Engine.Core.SceneObject("Root");
        root.AddComponent<Zembo.Engine.UI.Canvas>();
        var template = Host.World.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var o = template.Instantiate(root);
        Assert.Same(root, o.Parent);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_file_parses(string path)
    {
        var scene = Host.World.Resources.Load<SceneAsset>(path);
        Assert.NotNull(scene);
        Assert.NotEmpty(scene.Roots);
    }

    [Theory]
    [MemberData(nameof(AllJson))]
    public void A_generated_file_names_an_existing_generator_in_its_first_line(string path)
    {
        var first = File.ReadLines(Path.Combine(GameAssets.ResourcesFolder, path + ".json")).First();
        if (!first.StartsWith("// Written by", StringComparison.Ordinal)) return; // written by hand
        var m = GeneratedHeader().Match(first);
        Assert.True(m.Success, $"{path}: the first line of a generated file reads \"// Written by tools/DIR/SCRIPT.py; do not edit by hand: ...\", not \"{first}\"");
        Assert.True(File.Exists(Path.Combine(RepositoryRoot(), m.Groups[1].Value)), $"{path}: {m.Groups[1].Value} does not exist");
    }

    [GeneratedRegex(@"^// Written by (tools/[\w\-/]+\.py); do not edit by hand: change the script and run python3 tools/regenerate\.py$")]
    private static partial Regex GeneratedHeader();

    /// <summary>Resource paths (no extension, '/' separated) of the shipped JSON files that <paramref name="keep"/> selects.</summary>
    private static TheoryData<string> Paths(Func<string, bool> keep)
    {
        var data = new TheoryData<string>();
        var root = GameAssets.ResourcesFolder;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            if (keep(path)) data.Add(path);
        }
        return data;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zembo.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Zembo.sln above " + AppContext.BaseDirectory);
    }
}
