/*
 * Holds the promoted games, read from a JSON text asset on first use and shared through Instance.
 */
namespace NFT;

/// <summary>The promoted games the guide panel offers, from "GUIDEFLOWConfig/GuideFlowConfig".</summary>
public class GuideFlowConfig
{
    public const string AssetPath = "GUIDEFLOWConfig/GuideFlowConfig";
    public const string IconFolder = "GUIDEFLOWConfig/";

    public List<GFData> GameList = [];

    private static GuideFlowConfig? _instance;

    /// <summary>
    /// A missing asset still gives an object, with GameList empty, and that result is kept too.
    /// </summary>
    public static GuideFlowConfig Instance => _instance ??= TextTable.Load<GuideFlowConfig>(AssetPath);

    internal static void ResetForTests() => _instance = null;
}

public class GFData
{
    public string name = "";
    public string icon = "";
    public string url = "";
}
