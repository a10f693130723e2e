/*
 * Turns template and scene JSON into TemplateNode trees without creating live objects. ParseNode
 * recurses through the children, ParseRect and ParseComponent fill in the node, and ReadValue
 * picks a reader by the declared type of the target member. Plain values are converted at once,
 * while assets and references become ValueSpecs that InstantiateContext resolves for each copy.
 * The low-level readers throw FormatException or InvalidOperationException with a bare message,
 * and the nearest caller that knows the object and field rethrows it as ResourceLoadException.
 */
using System.Numerics;
using System.Text.Json;
using Zembo.Engine.Core;
using Zembo.Engine.Tweening;

namespace Zembo.Engine.Resources;

/// <summary>
/// Reads the JSON template format:
/// <code>
/// { "name": "GameUI", "active": true, "tag": "Untagged",
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "pos": [0,0], "size": [0,0], "scale": [1,1,1], "rotation": 0 },
///   "components": [ { "type": "Image", "enabled": true, "fields": { "Color": "#FFCC00", "Sprite": "UI/panel" } },
///                   { "type": "GameUI", "fields": { "fingerControl": { "ref": "FingerControl" } } } ],
///   "children": [ ... ] }
/// </code>
/// Field values follow the field's type: numbers, texts, booleans, enums (name or number), colours
/// ("#RRGGBB[AA]" or [r,g,b,a]), vectors ([x,y] / [x,y,z]), curves ([[t,v], ...] or [[t,v,in,out], ...]),
/// asset paths for sprites, templates, clips and text assets, {"ref": "path"} for objects, transforms
/// and components inside the same template (path of names from the template root, "." for the root),
/// arrays and lists of these, and nested records as objects. Errors name the file, the object and the field.
/// </summary>
public static class TemplateParser
{
    /// <summary>
    /// JSON comments and trailing commas are accepted, which strict JSON would refuse.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static Template Parse(string file, string json)
    {
        // The document can be disposed on return because the nodes keep converted values, not
        // JsonElements. The template is named after the file; the root's "name" names only the
        // object.
        using var doc = Open(file, json);
        return new Template(Path.GetFileNameWithoutExtension(file), ParseNode(file, doc.RootElement, ""));
    }

    /// <summary>A scene file: { "objects": [ node, ... ] }.</summary>
    public static SceneAsset ParseScene(string file, string json)
    {
        using var doc = Open(file, json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ResourceLoadException($"{file}: a scene file needs an \"objects\" array");
        var templates = new List<Template>();
        foreach (var o in objects.EnumerateArray())
        {
            // Each entry becomes a template of its own with its own paths, so a "ref" in one root
            // object cannot reach into another.
            var node = ParseNode(file, o, "");
            templates.Add(new Template(node.Name, node));
        }
        return new SceneAsset(Path.GetFileNameWithoutExtension(file), templates);
    }

    /// <summary>
    /// The caller owns the document and must dispose it once the tree has been read.
    /// </summary>
    private static JsonDocument Open(string file, string json)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ResourceLoadException($"{file}: not valid JSON ({e.Message})", e); }
    }

    /// <summary>
    /// Reads one object and, through ReadNodeKey, its whole subtree; parentPath is empty for a
    /// root.
    /// </summary>
    private static TemplateNode ParseNode(string file, JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ResourceLoadException($"{file}: object under '{parentPath}' must be a JSON object");
        // Read ahead of the other keys, since error messages need it wherever it stands in the
        // object. A missing name or one that is not a text gives "SceneObject".
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "SceneObject";
        // This path serves messages only and starts with the root's name, as in "GameUI/Panel"; a
        // "ref" to the same object leaves the root out and says "Panel".
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        string Where(string what) => $"{file}: object '{path}': {what}";
        var node = new TemplateNode { Name = name };
        // Only wrong-kind errors are wrapped below; a ResourceLoadException from a child passes
        // through with its own, deeper path.
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                ReadNodeKey(file, p, node, path, Where);
            }
            catch (InvalidOperationException ex)
            {
                // A key holding the wrong kind of JSON value (a number for a text, an object for a list).
                throw new ResourceLoadException(Where($"\"{p.Name}\": {ex.Message}"), ex);
            }
        }
        return node;
    }

    private static void ReadNodeKey(string file, JsonProperty p, TemplateNode node, string path, Func<string, string> where)
    {
        switch (p.Name)
        {
            // Already read by ParseNode; the case only keeps it from being reported as an unknown
            // key.
            case "name": break;
            case "active": node.Active = p.Value.ValueKind == JsonValueKind.True ? true : p.Value.ValueKind == JsonValueKind.False ? false : throw new ResourceLoadException(where("\"active\" must be true or false")); break;
            // A JSON null gives "Untagged", while a number makes GetString throw, which ParseNode
            // reports.
            case "tag": node.Tag = p.Value.GetString() ?? "Untagged"; break;
            case "rect": ParseRect(p.Value, node, where); break;
            case "components":
                foreach (var c in p.Value.EnumerateArray()) node.Components.Add(ParseComponent(c, where));
                break;
            case "children":
                foreach (var c in p.Value.EnumerateArray()) node.Children.Add(ParseNode(file, c, path));
                break;
            default: throw new ResourceLoadException(where($"unknown key \"{p.Name}\""));
        }
    }

    /// <summary>
    /// Keys are applied in file order, so a later one overrides an earlier one: "anchor" followed
    /// by "anchorMin" keeps only the maximum from "anchor". Keys left out stay null in the node.
    /// </summary>
    private static void ParseRect(JsonElement e, TemplateNode node, Func<string, string> where)
    {
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "anchorMin": node.AnchorMin = ReadVector2(p.Value); break;
                    case "anchorMax": node.AnchorMax = ReadVector2(p.Value); break;
                    case "anchor": node.AnchorMin = node.AnchorMax = ReadVector2(p.Value); break;
                    case "pivot": node.Pivot = ReadVector2(p.Value); break;
                    case "pos": node.Position = ReadVector2(p.Value); break;
                    case "size": node.Size = ReadVector2(p.Value); break;
                    // A single number scales the three axes alike, so 2 gives (2, 2, 2); [2, 3]
                    // leaves z at 1 and gives (2, 3, 1).
                    case "scale": node.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : ReadVector3(p.Value, 1); break;
                    // A single number turns about z, so 90 gives (0, 0, 90); [10, 20] gives (10,
                    // 20, 0).
                    case "rotation": node.Rotation = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, p.Value.GetSingle()) : ReadVector3(p.Value, 0); break;
                    case "stretch":
                        // Any value other than true changes nothing.
                        if (p.Value.ValueKind == JsonValueKind.True)
                        {
                            node.AnchorMin = Vector2.Zero;
                            node.AnchorMax = Vector2.One;
                            // Sets the size only if none was read yet, and a later "size"
                            // overwrites it, so an explicit size wins in either order.
                            node.Size ??= Vector2.Zero;
                        }
                        break;
                    // Caught just below, where the message gains the object and "rect." with the
                    // key.
                    default: throw new FormatException($"unknown key \"{p.Name}\"");
                }
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                throw new ResourceLoadException(where($"rect.{p.Name}: {ex.Message}"), ex);
            }
        }
    }

    /// <summary>
    /// Resolves the type and its members while parsing, so a misspelt component or field fails when
    /// the file loads rather than when a copy is made.
    /// </summary>
    private static ComponentSpec ParseComponent(JsonElement e, Func<string, string> where)
    {
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new ResourceLoadException(where("a component needs a \"type\""));
        var typeName = t.GetString()!;
        // Find gives null for an unknown name but throws by itself when a short name fits several
        // types.
        var type = ComponentTypes.Find(typeName) ?? throw new ResourceLoadException(where($"unknown component type '{typeName}'"));
        var declared = new ComponentSpec { Type = type };
        // Only a literal false disables the component; a missing key or another value leaves it
        // enabled.
        if (e.TryGetProperty("enabled", out var en)) declared.Enabled = en.ValueKind != JsonValueKind.False;
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new ResourceLoadException(where($"{type.Name}: \"fields\" must be a JSON object"));
            foreach (var f in fields.EnumerateObject())
            {
                // Only members listed by MemberAccess qualify, so a private field needs
                // TemplateFieldAttribute to be found here.
                var member = MemberAccess.Find(type, f.Name) ?? throw new ResourceLoadException(where($"{type.Name} has no field '{f.Name}'"));
                try
                {
                    // The member's type, not the JSON's form, decides how the value is read: 1 is
                    // valid for an int or a float but refused for a bool.
                    declared.Fields.Add((member, ReadValue(f.Value, MemberAccess.TypeOf(member))));
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
                {
                    throw new ResourceLoadException(where($"{type.Name}.{f.Name}: {ex.Message}"), ex);
                }
            }
        }
        return declared;
    }

    /// <summary>
    /// Converts one JSON value for a target type, calling itself for nullables, list items and
    /// record fields. The order of the tests matters: nullables and null are settled first, so the
    /// type branches below never receive a null. Errors carry no location; ParseComponent adds it.
    /// </summary>
    internal static ValueSpec ReadValue(JsonElement v, Type type)
    {
        // For an int? member, null stays null and 5 is read as a plain int.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return v.ValueKind == JsonValueKind.Null ? new ConstantValue(null) : ReadValue(v, nullable);

        if (v.ValueKind == JsonValueKind.Null)
        {
            // A struct, number or enum cannot hold null, so it is refused here rather than when
            // the member is set.
            if (type.IsValueType) throw new FormatException($"null is not a {type.Name}");
            return new ConstantValue(null);
        }
        if (type == typeof(string)) return new ConstantValue(v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a text"));
        if (type == typeof(bool)) return new ConstantValue(v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new FormatException("expected true or false") });
        // The numeric getters do not round or wrap: 1.5 or 3000000000 for an int throws
        // FormatException, and the text "5" throws InvalidOperationException.
        if (type == typeof(int)) return new ConstantValue(v.GetInt32());
        if (type == typeof(long)) return new ConstantValue(v.GetInt64());
        if (type == typeof(float)) return new ConstantValue(v.GetSingle());
        if (type == typeof(double)) return new ConstantValue(v.GetDouble());
        if (type == typeof(decimal)) return new ConstantValue(v.GetDecimal());
        if (type == typeof(byte)) return new ConstantValue(v.GetByte());
        if (type.IsEnum) return new ConstantValue(ReadEnum(v, type));
        if (type == typeof(Vector2)) return new ConstantValue(ReadVector2(v));
        if (type == typeof(Vector3)) return new ConstantValue(ReadVector3(v, 0));
        if (type == typeof(Color)) return new ConstantValue(ReadColor(v));
        if (type == typeof(AnimationCurve)) return new ConstantValue(ReadCurve(v));
        // Only the path and the wanted type are stored, so parsing loads no asset and does not
        // notice a wrong path.
        if (type == typeof(Sprite) || type == typeof(Template) || type == typeof(AudioClip) || type == typeof(TextAsset))
            return new ResourceValue(v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"expected the path of a {type.Name}"), type);
        // The object does not exist yet; the path is matched against the copy's own objects when
        // the fields are filled.
        if (type == typeof(SceneObject)) return new ObjectRefValue(ReadRef(v));
        if (type == typeof(RectTransform)) return new TransformRefValue(ReadRef(v));
        // Interface members count as component references too. An IList<T> member therefore
        // expects a "ref"; only arrays and List<T> itself are read as lists.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var path = ReadRef(v);
            var target = type;
            // Names the component type to look for when the member's type is broader: a Component
            // member may say {"ref": "Panel", "component": "Image"}. Without it the member's own
            // type is used.
            if (v.TryGetProperty("component", out var cn) && cn.GetString() is { } name)
                target = ComponentTypes.Find(name) ?? throw new FormatException($"unknown component type '{name}'");
            return new ComponentRefValue(path, target);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // The flag tells ArrayValue whether the result is a List<T> (true) or an array
            // (false).
            return new ArrayValue(element, false, ReadItems(v, element));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return new ArrayValue(element, true, ReadItems(v, element));
        }
        // Reached only by types no branch above took. A class needs a public parameterless
        // constructor, as the record is created before its fields are set.
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            var fields = new List<(System.Reflection.MemberInfo, ValueSpec)>();
            foreach (var f in v.EnumerateObject())
            {
                // Record fields follow the same rules as component fields and may nest further,
                // with references and assets inside them.
                var member = MemberAccess.Find(type, f.Name) ?? throw new FormatException($"{type.Name} has no field '{f.Name}'");
                fields.Add((member, ReadValue(f.Value, MemberAccess.TypeOf(member))));
            }
            return new RecordValue(type, [.. fields]);
        }
        throw new FormatException($"fields of type {type.Name} cannot be set from a template");
    }

    /// <summary>
    /// Each item is read for the element type, so lists may hold references, records or further
    /// lists; an empty JSON array gives no items.
    /// </summary>
    private static ValueSpec[] ReadItems(JsonElement v, Type element)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        var items = new List<ValueSpec>();
        foreach (var item in v.EnumerateArray()) items.Add(ReadValue(item, element));
        return [.. items];
    }

    /// <summary>
    /// Checks only the form: a bare text is refused, and other keys such as "component" are left to
    /// the caller. Whether the path exists is found out by ResolveObject.
    /// </summary>
    private static string ReadRef(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String) return r.GetString()!;
        throw new FormatException("expected a reference of the form {\"ref\": \"path/in/template\"}");
    }

    private static object ReadEnum(JsonElement v, Type type)
    {
        // A number is converted as it is, without a check that the enum names it.
        if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt32());
        // The false makes names case-sensitive. Enum.TryParse also takes several names separated
        // by commas, which combines flags.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var value)) return value!;
        throw new FormatException($"'{v}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Needs exactly two numbers; a third is an error rather than being dropped.
    /// </summary>
    internal static Vector2 ReadVector2(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        throw new FormatException("expected [x, y]");
    }

    /// <summary>
    /// zDefault fills z when only [x, y] is given: a scale passes 1 so that depth is unchanged,
    /// other callers pass 0.
    /// </summary>
    internal static Vector3 ReadVector3(JsonElement v, float zDefault)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) return new Vector3(v[0].GetSingle(), v[1].GetSingle(), zDefault);
        throw new FormatException("expected [x, y, z]");
    }

    /// <summary>
    /// Array components go to Color unscaled, and alpha is 1 when left out: [1, 0.8, 0] gives (1,
    /// 0.8, 0, 1).
    /// </summary>
    internal static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return Color.FromHex(v.GetString()!);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
            return new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v.GetArrayLength() == 4 ? v[3].GetSingle() : 1);
        throw new FormatException("expected \"#RRGGBB[AA]\" or [r, g, b, a]");
    }

    /// <summary>
    /// Accepts a named curve, which runs from (0, 0) to (1, 1), or a list of keys that may mix the
    /// two-number and four-number forms.
    /// </summary>
    private static AnimationCurve ReadCurve(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString() switch
            {
                "linear" => AnimationCurve.Linear(0, 0, 1, 1),
                "easeInOut" => AnimationCurve.EaseInOut(0, 0, 1, 1),
                var s => throw new FormatException($"unknown curve '{s}' (linear, easeInOut, or a list of keys)"),
            };
        }
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list of keys [[t, v], ...]");
        var keys = new List<AnimationCurve.Key>();
        foreach (var k in v.EnumerateArray())
        {
            // A key that is not an array counts as length 0 and so fails the check below with the
            // same message.
            var n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (n is not (2 or 4)) throw new FormatException("a curve key is [t, v] or [t, v, inTangent, outTangent]");
            keys.Add(n == 2
                ? new AnimationCurve.Key(k[0].GetSingle(), k[1].GetSingle())
                : new AnimationCurve.Key(k[0].GetSingle(), k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle()));
        }
        // Two-key curves given without tangents read as straight lines, the common case in templates.
        if (keys.Count == 2 && v[0].GetArrayLength() == 2 && v[1].GetArrayLength() == 2)
            return AnimationCurve.Linear(keys[0].Time, keys[0].Value, keys[1].Time, keys[1].Value);
        // Taken for any number of keys other than two, and for a pair in which at least one key
        // gives tangents.
        return new AnimationCurve([.. keys]);
    }
}
