/*
 * Reads the ABI and bytecode of three contracts from embedded JSON resources into a static
 * dictionary, which Get then serves without parsing again. Load runs inside the static
 * initializer, so its exception reaches the caller wrapped in a TypeInitializationException.
 */
using System.Text.Json;

namespace Zembo.GameServer.Chain;

/// <summary>A compiled contract from contracts/build, shipped inside the server as an embedded resource.</summary>
internal sealed record ContractArtifact(string Name, string Abi, string Bytecode)
{
    public const string ZuqToken = "ZuqToken";
    public const string UsdcToken = "UsdcToken";
    public const string ZemboNft = "ZemboNft";

    /// <summary>
    /// All three load together, so one missing resource makes Get fail for the other two as well.
    /// </summary>
    private static readonly Dictionary<string, ContractArtifact> Loaded = new[] { ZuqToken, UsdcToken, ZemboNft }.ToDictionary(n => n, Load);

    public static ContractArtifact Get(string name) => Loaded[name];

    private static ContractArtifact Load(string name)
    {
        using var stream = typeof(ContractArtifact).Assembly.GetManifestResourceStream($"contracts/{name}.json")
                           ?? throw new InvalidOperationException($"the server was built without contracts/build/{name}.json");
        using var document = JsonDocument.Parse(stream);
        var root = document.RootElement;
        return new ContractArtifact(name, root.GetProperty("abi").GetRawText(), root.GetProperty("bytecode").GetString()!);
    }
}
