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
        return new Template(path, ReadNode(Expand(root, parts, path, 0), path));
    }

    static JsonObject ParseObject(string path, string json)
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new TemplateFormatException($"{path}: not valid JSON ({e.Message})"); }
        return doc as JsonObject ?? throw new TemplateFormatException($"{path}: the template must be one JSON object");
    }

    /// <summary>
    /// A node with "use": "Parts/marker" starts as a copy of that part; its own keys replace the
    /// part's, its components change the part's component of the same type, and its children
    /// change the part's child of the same name (or are added after them).
    /// </summary>
    static JsonObject Expand(JsonObject node, Func<string, string?>? parts, string where, int depth)
    {
        if (depth > 16) throw new TemplateFormatException($"{where}: parts use each other in a circle");
        JsonObject result;
        if (node["use"] is JsonNode useNode)
        {
            var use = useNode.GetValue<string>();
            var text = parts?.Invoke(use) ?? throw new TemplateFormatException($"{where}: part \"{use}\" not found");
            var part = Expand(ParseObject(use, text), parts, use, depth + 1);
            result = Merge(part, node);
        }
        else result = (JsonObject)node.DeepClone();
        if (result["children"] is JsonArray kids)
        {
            var expanded = new JsonArray();
            foreach (var k in kids)
                expanded.Add(k is JsonObject ko ? Expand(ko, parts, $"{where}/{ko["name"]}", depth) : k?.DeepClone());
            result["children"] = expanded;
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

    static TemplateNode ReadNode(JsonObject o, string where)
    {
        var node = new TemplateNode();
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "name": node.Name = value?.GetValue<string>() ?? node.Name; break;
                case "tag": node.Tag = value?.GetValue<string>() ?? ""; break;
                case "active": node.Active = value?.GetValue<bool>() ?? true; break;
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
                        if (c is not JsonObject co || co["type"]?.GetValue<string>() is not { Length: > 0 } type)
                            throw new TemplateFormatException($"{where}: each component needs a \"type\"");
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
                        node.Children.Add(ReadNode(ko, $"{where}/{ko["name"]?.ToString() ?? "?"}"));
                    }
                    break;
                case "comment": break;
                default: throw new TemplateFormatException($"{where}: unknown key \"{key}\"");
            }
        }
        return node;
    }

    static float ReadFloat(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw new TemplateFormatException($"{where}: expected a number");

    /// <summary>[x, y] or [x, y, z]; a missing z takes the fill value.</summary>
    internal static Vector3 ReadVector(JsonNode? n, float fill, string where)
    {
        if (n is not JsonArray a || a.Count is < 2 or > 3) throw new TemplateFormatException($"{where}: expected [x, y] or [x, y, z]");
        return new Vector3(ReadFloat(a[0], where), ReadFloat(a[1], where), a.Count == 3 ? ReadFloat(a[2], where) : fill);
    }
}
