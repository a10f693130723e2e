using System.Reflection;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;

namespace Zembo.Game.App;

/// <summary>Marks a record that ships as a JSON settings asset and is loaded by its path, like a template.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SettingsAssetAttribute : Attribute;

/// <summary>
/// Serves records marked <see cref="SettingsAssetAttribute"/> from the JSON text asset at the same path,
/// so the resource store caches the decoded record and every read gives the same object.
/// </summary>
public sealed class SettingsAssetProvider(ResourceStore store) : IResourceProvider
{
    private static readonly MethodInfo TryDecode = typeof(JsonMapper).GetMethod(nameof(JsonMapper.TryFromJson))!;

    public bool TryLoad(string path, Type type, out object? asset)
    {
        asset = null;
        if (!Attribute.IsDefined(type, typeof(SettingsAssetAttribute))) return false;
        var text = store.Load<TextAsset>(path);
        if (text == null) return false;
        var args = new object?[] { text.Text, null, null };
        if (!(bool)TryDecode.MakeGenericMethod(type).Invoke(null, args)!)
        {
            Log.Error($"settings asset '{path}' is not a valid {type.Name}: {args[2]}");
            return false;
        }
        asset = args[1];
        return asset != null;
    }
}
