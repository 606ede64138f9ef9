using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblewick.Platform.Templates;

public sealed class TemplateFormatException(string message) : Exception(message);

/// <summary>Reads the JSON template format into template nodes (see docs/stage-templates.md).</summary>
public static class TemplateParser
{
    /// <summary>Parses a template; "use" nodes are filled in from the parts the resolver finds.</summary>
    public static Template Parse(string path, string json, Func<string, string?>? parts = null)
    {
        var root = ParseObject(path, json);
        int expanded = 0, objects = 0;
        return new Template(path, ReadNode(Expand(root, parts, path, 0, ref expanded), path, ref objects));
    }

    /// <summary>Most objects one template may hold once its parts are filled in; shipped stages have a few dozen.</summary>
    public const int MaxObjects = 500;

    // A key given twice is refused: which of the two the author meant cannot be known.
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    static JsonObject ParseObject(string path, string json)
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(json, documentOptions: ReadOptions); }
        catch (JsonException e)
        {
            // the reader's own messages say where; a key given twice is named but not placed
            var at = e.LineNumber is { } line && !e.Message.Contains("LineNumber") ? $"line {line + 1}: " : "";
            throw new TemplateFormatException($"{path}: not valid JSON ({at}{e.Message})");
        }
        return doc as JsonObject ?? throw new TemplateFormatException($"{path}: the template must be one JSON object");
    }

    /// <summary>
    /// A node with "use": "Parts/marker" starts as a copy of that part; its own keys replace the
    /// part's, its components change the part's component of the same type, and its children
    /// change the part's child of the same name (or are added after them).
    /// </summary>
    static JsonObject Expand(JsonObject node, Func<string, string?>? parts, string where, int depth, ref int expanded)
    {
        if (depth > 16) throw new TemplateFormatException($"{where}: parts use each other in a circle");
        // counted while filling in parts too (a part and its own children count again), so a file of
        // many thousand "use" lines stops before the parts are copied out for every one of them
        if (++expanded > 4 * MaxObjects) throw new TemplateFormatException($"{where}: more than {MaxObjects} objects");
        JsonObject result;
        if (node["use"] is JsonNode useNode)
        {
            var use = ReadText(useNode, $"{where}.use");
            var text = parts?.Invoke(use) ?? throw new TemplateFormatException($"{where}: part \"{use}\" not found");
            var part = Expand(ParseObject(use, text), parts, use, depth + 1, ref expanded);
            result = Merge(part, node);
        }
        else result = (JsonObject)node.DeepClone();
        if (result["children"] is JsonArray kids)
        {
            var children = new JsonArray();
            foreach (var k in kids)
                children.Add(k is JsonObject ko ? Expand(ko, parts, $"{where}/{ko["name"]}", depth, ref expanded) : k?.DeepClone());
            result["children"] = children;
        }
        return result;
    }

    static JsonObject Merge(JsonObject basis, JsonObject over)
    {
        var result = (JsonObject)basis.DeepClone();
        foreach (var (key, value) in over)
        {
            if (key == "use") continue;
            if (key == "components" && value is JsonArray comps && result["components"] is JsonArray baseComps)
            {
                foreach (var c in comps.OfType<JsonObject>())
                {
                    var same = baseComps.OfType<JsonObject>().FirstOrDefault(b => b["type"]?.ToString() == c["type"]?.ToString());
                    if (same is null) baseComps.Add(c.DeepClone());
                    else foreach (var (fk, fv) in c) same[fk] = fv?.DeepClone();
                }
            }
            else if (key == "children" && value is JsonArray kids && result["children"] is JsonArray baseKids)
            {
                foreach (var k in kids.OfType<JsonObject>())
                {
                    int at = -1;
                    for (int i = 0; i < baseKids.Count; i++)
                        if (baseKids[i] is JsonObject bk && bk["name"]?.ToString() == k["name"]?.ToString() && k["name"] is not null) { at = i; break; }
                    if (at < 0) baseKids.Add(k.DeepClone());
                    else baseKids[at] = Merge((JsonObject)baseKids[at]!, k);
                }
            }
            else result[key] = value?.DeepClone();
        }
        return result;
    }

    static TemplateNode ReadNode(JsonObject o, string where, ref int objects)
    {
        if (++objects > MaxObjects) throw new TemplateFormatException($"{where}: more than {MaxObjects} objects");
        var node = new TemplateNode();
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "name": node.Name = value is null ? node.Name : ReadText(value, $"{where}.name"); break;
                case "tag": node.Tag = value is null ? "" : ReadText(value, $"{where}.tag"); break;
                case "active": node.Active = value is null || ReadBool(value, $"{where}.active"); break;
                case "position": node.Position = ReadVector(value, 0, $"{where}.position"); break;
                case "rotation":
                    node.Euler = value is JsonArray ? ReadVector(value, 0, $"{where}.rotation") : new Vector3(0, 0, ReadFloat(value, $"{where}.rotation"));
                    break;
                case "scale":
                    node.Scale = value is JsonArray a && a.Count == 2
                        ? new Vector3(ReadFloat(a[0], where), ReadFloat(a[1], where), 1)
                        : value is JsonArray ? ReadVector(value, 1, $"{where}.scale") : new Vector3(ReadFloat(value, $"{where}.scale"));
                    break;
                case "components":
                    if (value is not JsonArray comps) throw new TemplateFormatException($"{where}.components must be a list");
                    foreach (var c in comps)
                    {
                        if (c is not JsonObject co || co["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var type) || type.Length == 0)
                            throw new TemplateFormatException($"{where}: each component needs a \"type\" naming it");
                        var fields = new JsonObject();
                        foreach (var (fk, fv) in co)
                            if (fk != "type") fields[fk] = fv?.DeepClone();
                        node.Components.Add(new ComponentEntry(type, fields));
                    }
                    break;
                case "children":
                    if (value is not JsonArray kids) throw new TemplateFormatException($"{where}.children must be a list");
                    foreach (var k in kids)
                    {
                        if (k is not JsonObject ko) throw new TemplateFormatException($"{where}: each child must be an object");
                        node.Children.Add(ReadNode(ko, $"{where}/{ko["name"]?.ToString() ?? "?"}", ref objects));
                    }
                    break;
                case "comment": break;
                default: throw new TemplateFormatException($"{where}: unknown key \"{key}\"");
            }
        }
        return node;
    }

    /// <summary>
    /// Largest size of a number in a template. Stages are a few units across; a number far past
    /// this is a slip of the keyboard, and one past a float's range would reach play as infinity.
    /// </summary>
    public const double MaxNumber = 1e6;

    internal static float ReadFloat(JsonNode? n, string where)
    {
        if (n is not JsonValue v || !v.TryGetValue<double>(out var d)) throw new TemplateFormatException($"{where}: expected a number");
        if (!double.IsFinite(d) || Math.Abs(d) > MaxNumber) throw new TemplateFormatException($"{where}: {Short(v.ToJsonString())} is out of range (at most {MaxNumber:0} either way)");
        return (float)d;
    }

    internal static string ReadText(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new TemplateFormatException($"{where}: expected text in quotes, not {Kind(n)}");

    internal static bool ReadBool(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new TemplateFormatException($"{where}: expected true or false, not {Kind(n)}");

    /// <summary>What a JSON value is, for messages: "a number", "text", "a list".</summary>
    internal static string Kind(JsonNode? n) => n?.GetValueKind() switch
    {
        null or JsonValueKind.Null => "null",
        JsonValueKind.Number => $"the number {Short(n.ToJsonString())}",
        JsonValueKind.String => $"the text {Short(n.ToJsonString())}",
        JsonValueKind.True or JsonValueKind.False => n.ToJsonString(),
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>[x, y] or [x, y, z]; a missing z takes the fill value.</summary>
    internal static Vector3 ReadVector(JsonNode? n, float fill, string where)
    {
        if (n is not JsonArray a || a.Count is < 2 or > 3) throw new TemplateFormatException($"{where}: expected [x, y] or [x, y, z]");
        return new Vector3(ReadFloat(a[0], where), ReadFloat(a[1], where), a.Count == 3 ? ReadFloat(a[2], where) : fill);
    }
}
