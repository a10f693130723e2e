using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;

namespace NFT;

/// <summary>Help texts the tips panels show by number, from the text asset "NFT_Tips".</summary>
public class NFTTips
{
    public const string AssetPath = "NFT_Tips";

    public List<Tips> TipsList = [];

    private static NFTTips? _instance;

    public static NFTTips Instance => _instance ??= TextTable.Load<NFTTips>(AssetPath);

    /// <summary>The first tip with that number, or null.</summary>
    public Tips? Find(int id) => TipsList.Find(t => t.id == id);

    internal static void ResetForTests() => _instance = null;
}

public class Tips
{
    public int id;
    public string titel = "";
    public string context = "";
}

/// <summary>Loads a JSON table shipped as a text asset; a missing or broken one gives an empty table.</summary>
internal static class TextTable
{
    public static T Load<T>(string path) where T : class, new()
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error($"text asset '{path}' is missing");
            return new T();
        }
        return JsonMapper.FromJson<T>(asset.Text) ?? new T();
    }
}
