using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Templates;

/// <summary>
/// Sets a component's public fields from a template's values, matched by name (case ignored).
/// A field that holds a scene object takes a path from the object that carries the component
/// ("dir1" is its child, "../goal" its sibling); those are resolved once the whole copy exists.
/// A field that holds a component takes a path the same way and gets that object's component of its type.
/// </summary>
public static class FieldBinder
{
    /// <summary>
    /// Where the game's components live. A template names a component by its class name alone:
    /// looked for here first, only the type asked for is loaded; a name found in none of them
    /// has every type of the game looked through (and loaded), which takes a while at start.
    /// </summary>
    internal static readonly string[] Homes =
    [
        "Tumblewick.Play", "Tumblewick.Play.Gimmicks", "Tumblewick.Play.Gimmicks.Looks", "Tumblewick.Play.Effects",
        "Tumblewick.Play.Hints", "Tumblewick.Play.Replays", "Tumblewick.Platform.Physics", "Tumblewick.Platform.Draw",
        "Tumblewick.Platform.Scene", "Tumblewick.Platform.Ui", "Tumblewick.Platform.Anim", "Tumblewick.Platform.Ads.House",
        "Tumblewick.Screens", "Tumblewick.Localisation", "Tumblewick.Services.Retention", "Tumblewick.Services.Outreach",
        "Tumblewick.Services.Games", "Tumblewick.Authoring",
    ];

    static readonly Dictionary<string, Type?> Found = new(StringComparer.Ordinal);
    static Dictionary<string, Type>? everyComponent;

    /// <summary>The component class of that name, or null when the game has none.</summary>
    public static Type? ComponentType(string name)
    {
        lock (Found)
        {
            if (!Found.TryGetValue(name, out var type)) Found[name] = type = Find(name);
            return type;
        }
    }

    static Type? Find(string name)
    {
        var game = typeof(Component).Assembly;
        foreach (var home in Homes)
            if (game.GetType(home + "." + name) is { } type && IsComponent(type))
                return type;
        everyComponent ??= game.GetTypes().Where(IsComponent).ToDictionary(t => t.Name, t => t, StringComparer.Ordinal);
        return everyComponent.GetValueOrDefault(name);
    }

    static bool IsComponent(Type type) => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract;

    /// <summary>A new component of the entry's type with the entry's fields set; references are collected for later.</summary>
    public static Component Create(ComponentEntry entry, List<Reference> references, string where)
    {
        var type = ComponentType(entry.Type) ?? throw new TemplateFormatException($"{where}: no component called \"{entry.Type}\"");
        var component = (Component)Activator.CreateInstance(type)!;
        Apply(component, entry.Fields, references, $"{where}.{entry.Type}");
        return component;
    }

    public readonly record struct Reference(Component Component, MemberInfo Member, string Path);

    public static void Apply(Component target, JsonObject fields, List<Reference> references, string where)
    {
        var type = target.GetType();
        foreach (var (key, value) in fields)
        {
            var member = (MemberInfo?)type.GetField(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
                         ?? type.GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (member is null) throw new TemplateFormatException($"{where}: {type.Name} has no field \"{key}\"");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            if (memberType == typeof(SceneObject) || memberType.IsSubclassOf(typeof(Component)))
            {
                references.Add(new Reference(target, member, value is null ? "" : TemplateParser.ReadText(value, $"{where}.{key} (a path to an object)")));
                continue;
            }
            Set(target, member, Convert(value, memberType, $"{where}.{key}"));
        }
    }

    /// <summary>Fills a reference field once its object is found: the object, or its component of the field's type.</summary>
    public static void SetReference(Reference r, SceneObject? target)
    {
        var type = r.Member is FieldInfo f ? f.FieldType : ((PropertyInfo)r.Member).PropertyType;
        object? value = type == typeof(SceneObject) ? target : target?.Components.FirstOrDefault(c => type.IsInstanceOfType(c));
        Set(r.Component, r.Member, value);
    }

    public static void Set(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    static object? Convert(JsonNode? n, Type t, string where)
    {
        try
        {
            if (t == typeof(float) || t == typeof(double))
            {
                var d = TemplateParser.ReadFloat(n, where);
                return t == typeof(float) ? d : (object)(double)d;
            }
            if (t == typeof(int))
            {
                var d = TemplateParser.ReadFloat(n, where);
                return d == MathF.Round(d) ? (int)d : throw new TemplateFormatException($"{where}: expected a whole number, not {d}");
            }
            if (t == typeof(bool)) return TemplateParser.ReadBool(n, where);
            if (t == typeof(string)) return n is null ? null : TemplateParser.ReadText(n, where);
            if (t.IsEnum)
            {
                // by name only: a number or a list of names would give a value the game never meant
                var name = TemplateParser.ReadText(n, where);
                var match = Enum.GetNames(t).FirstOrDefault(e => string.Equals(e, name, StringComparison.OrdinalIgnoreCase));
                return match is not null ? Enum.Parse(t, match) : throw new TemplateFormatException($"{where}: \"{name}\" is not one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { var v = TemplateParser.ReadVector(n, 0, where); return new Vector2(v.X, v.Y); }
            if (t == typeof(Vector3)) return TemplateParser.ReadVector(n, 0, where);
            if (t == typeof(Rgba) || t == typeof(Rgba?))
                return Rgba.Parse(n is null ? null : TemplateParser.ReadText(n, where)) ?? throw new TemplateFormatException($"{where}: expected a colour \"#rrggbb\"");
            if (t.IsArray)
            {
                var e = t.GetElementType()!;
                var items = ListOf(n, where).Select((x, i) => Convert(x, e, $"{where}[{i}]")).ToArray();
                var arr = Array.CreateInstance(e, items.Length);
                for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var e = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var (x, i) in ListOf(n, where).Select((x, i) => (x, i))) list.Add(Convert(x, e, $"{where}[{i}]"));
                return list;
            }
            if (t.IsClass && t != typeof(string) && n is JsonObject o)
            {
                // a plain record of fields, such as a stage layout entry
                var obj = Activator.CreateInstance(t)!;
                foreach (var (k, v) in o)
                {
                    var fi = t.GetField(k, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
                             ?? throw new TemplateFormatException($"{where}: {t.Name} has no field \"{k}\"");
                    if (fi.FieldType == typeof(SceneObject) || fi.FieldType == typeof(Template)) continue; // templates of the editor: not needed to play
                    fi.SetValue(obj, Convert(v, fi.FieldType, $"{where}.{k}"));
                }
                return obj;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or ArgumentException or NullReferenceException)
        {
            throw new TemplateFormatException($"{where}: value does not fit a {t.Name} ({e.Message})");
        }
        throw new TemplateFormatException($"{where}: fields of type {t.Name} cannot be set from a template");
    }

    /// <summary>Most items in one list of a component (the points of a line, say); shipped stages use under a hundred.</summary>
    public const int MaxListItems = 256;

    static JsonArray ListOf(JsonNode? n, string where)
    {
        if (n is not JsonArray a) throw new TemplateFormatException($"{where}: expected a list, not {TemplateParser.Kind(n)}");
        if (a.Count > MaxListItems) throw new TemplateFormatException($"{where}: {a.Count} items, at most {MaxListItems}");
        return a;
    }
}
