using System.Globalization;
using System.Text.Json;

namespace Tumblewick.Localisation;

/// <summary>
/// Every label's text in the sixteen languages, the number formats ("Get {0} balls") and the
/// languages' own names, from Content/Text/labels.json: the one place the game's words live,
/// and the list the font subsets are cut from. A code the file does not know reads English.
/// </summary>
public sealed class LabelTexts
{
    public const string Fallback = "English";

    readonly Dictionary<string, Dictionary<string, string>> labels;
    readonly Dictionary<string, Dictionary<string, string>> formats;
    readonly Dictionary<string, string> names;

    /// <summary>The language codes, in the order a language menu lists them.</summary>
    public IReadOnlyList<string> Languages { get; }
    public IEnumerable<string> LabelKeys => labels.Keys;
    public IEnumerable<string> FormatKeys => formats.Keys;

    LabelTexts(IReadOnlyList<string> languages, Dictionary<string, Dictionary<string, string>> labels,
        Dictionary<string, Dictionary<string, string>> formats, Dictionary<string, string> names)
    {
        Languages = languages;
        this.labels = labels;
        this.formats = formats;
        this.names = names;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Text", "labels.json");

    /// <summary>Reads the file; a file that is not the expected JSON throws <see cref="InvalidDataException"/> naming it.</summary>
    public static LabelTexts Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static LabelTexts Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var languages = root.GetProperty("languages").EnumerateArray().Select(l => l.GetString() ?? "").ToArray();
        return new LabelTexts(languages, Table(root, "labels"), Table(root, "formats"), Strings(root.GetProperty("languageNames")));
    }

    static Dictionary<string, Dictionary<string, string>> Table(JsonElement root, string name)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (root.TryGetProperty(name, out var node))
            foreach (var entry in node.EnumerateObject()) table[entry.Name] = Strings(entry.Value);
        return table;
    }

    static Dictionary<string, string> Strings(JsonElement node)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in node.EnumerateObject()) map[p.Name] = p.Value.GetString() ?? "";
        return map;
    }

    /// <summary>The label's text in the language (matched exactly), English for any other code; "" for a key the file lacks.</summary>
    public string Text(string key, string language) => Pick(labels, key, language);

    /// <summary>The format of the language with "{0}" replaced by the number in decimal.</summary>
    public string Format(string key, string language, int number) =>
        Pick(formats, key, language).Replace("{0}", number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The language's name in itself (for the language menu); the code itself when the file has none.</summary>
    public string LanguageName(string code) => names.GetValueOrDefault(code) ?? code;

    public bool HasLabel(string key) => labels.ContainsKey(key);

    /// <summary>Every label, format or name that lacks a language, or has an empty text, as "key: code".</summary>
    public IEnumerable<string> Gaps()
    {
        foreach (var (kind, table) in new[] { ("label", labels), ("format", formats) })
            foreach (var (key, texts) in table)
                foreach (var code in Languages)
                    if (string.IsNullOrEmpty(texts.GetValueOrDefault(code))) yield return $"{kind} {key}: {code}";
        foreach (var code in Languages)
            if (string.IsNullOrEmpty(names.GetValueOrDefault(code))) yield return $"name: {code}";
    }

    static string Pick(Dictionary<string, Dictionary<string, string>> table, string key, string language)
    {
        if (!table.TryGetValue(key, out var texts)) return "";
        return texts.TryGetValue(language, out var text) ? text : texts.GetValueOrDefault(Fallback) ?? "";
    }
}
