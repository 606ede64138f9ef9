using System.Text.Json;
using Tumblewick.Platform.Log;

namespace Tumblewick.Localisation;

/// <summary>
/// The labels' texts, read from Content/Text/labels.json: for each label key its text in each
/// of the sixteen languages, the number-carrying formats ("{0}" stands for the number), and each
/// language's name written in itself for the language menu. A text missing in a language falls
/// back to English, a key missing altogether to the key itself, each with a warning; a file that
/// cannot be read leaves every label showing its key.
/// </summary>
public sealed class LabelTexts
{
    public const string FileName = "labels.json";

    readonly Dictionary<string, Dictionary<string, string>> labels = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, string>> formats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly GameLog? log;
    bool unreadable; // said once; every key missing from it goes without saying

    LabelTexts(GameLog? log) => this.log = log;

    public IReadOnlyDictionary<string, Dictionary<string, string>> Labels => labels;
    public IReadOnlyDictionary<string, Dictionary<string, string>> Formats => formats;
    public IReadOnlyDictionary<string, string> LanguageNames => names;

    /// <summary>The texts in a content folder (its Text/labels.json).</summary>
    public static LabelTexts LoadFrom(string contentRoot, GameLog? log) =>
        Load(Path.Combine(contentRoot, "Text", FileName), log);

    public static LabelTexts Load(string path, GameLog? log)
    {
        var texts = new LabelTexts(log);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            ReadTable(root, "labels", texts.labels);
            ReadTable(root, "formats", texts.formats);
            if (root.TryGetProperty("languageNames", out var n) && n.ValueKind == JsonValueKind.Object)
                foreach (var p in n.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) texts.names[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warn($"label texts {path} cannot be read ({e.Message}); labels show their keys");
            texts.unreadable = true;
        }
        return texts;
    }

    static void ReadTable(JsonElement root, string name, Dictionary<string, Dictionary<string, string>> into)
    {
        if (!root.TryGetProperty(name, out var table) || table.ValueKind != JsonValueKind.Object) return;
        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) continue;
            var byLanguage = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var t in entry.Value.EnumerateObject())
                if (t.Value.ValueKind == JsonValueKind.String) byLanguage[t.Name] = t.Value.GetString()!;
            into[entry.Name] = byLanguage;
        }
    }

    /// <summary>A label's text in one language column.</summary>
    public string Text(string key, string column) => Pick(labels, "label", key, column);

    /// <summary>A number format in one language column.</summary>
    public string Format(string key, string column) => Pick(formats, "format", key, column);

    /// <summary>The language's own name for itself; the column name when the file has none.</summary>
    public string LanguageName(string column) => names.GetValueOrDefault(column) ?? column;

    /// <summary>Gives a localised label the texts of its key in every language.</summary>
    public T Fill<T>(T label, string key) where T : LocalisedLabel
    {
        label.key = key;
        bool format = label is Txt_change_var;
        foreach (var column in Languages.Columns)
            label.TextIn(column) = format ? Format(key, column) : Text(key, column);
        return label;
    }

    string Pick(Dictionary<string, Dictionary<string, string>> table, string kind, string key, string column)
    {
        if (!table.TryGetValue(key, out var byLanguage))
        {
            if (!unreadable && warned.Add(kind + ":" + key)) log?.Warn($"label texts: no {kind} \"{key}\"");
            return key;
        }
        if (byLanguage.TryGetValue(column, out var text) && text.Length > 0) return text;
        if (warned.Add(kind + ":" + key + ":" + column)) log?.Warn($"label texts: {kind} \"{key}\" has no {column} text; it shows English");
        return byLanguage.GetValueOrDefault(Languages.Fallback) ?? key;
    }
}
