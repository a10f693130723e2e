using System.Text.Json;
using System.Text.Json.Nodes;
using Zembo.Engine.Json;

namespace NFT.API;

/// <summary>
/// Decodes server JSON into records. A member the server writes as null counts as absent: the
/// engine's mapper keeps the initial value for texts and records but fails on a null number
/// (a refusal's "data":null into an integer payload), so nulls are dropped before mapping.
/// </summary>
internal static class ReplyJson
{
    public static bool TryDecode<T>(string? json, out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        if (json.Contains("null", StringComparison.Ordinal))
        {
            try
            {
                var node = JsonNode.Parse(json);
                if (node is null)
                {
                    error = "the text is JSON null";
                    return false;
                }
                DropNulls(node);
                json = node.ToJsonString();
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        }
        return JsonMapper.TryFromJson(json, out value, out error);
    }

    private static void DropNulls(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Where(p => p.Value is null).Select(p => p.Key).ToList()) obj.Remove(name);
                foreach (var (_, child) in obj) DropNulls(child!);
                break;
            case JsonArray array:
                foreach (var child in array)
                    if (child is not null) DropNulls(child);
                break;
        }
    }
}
