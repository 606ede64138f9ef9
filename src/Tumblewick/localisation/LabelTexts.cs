using System.Text.Json;
using Tumblewick.Platform.Log;

namespace Tumblewick.Localisation;

/// <summary>
/// The labels' texts, read from Content/Text/labels.json: for each label key its text in each
/// of the sixteen languages, the number-carrying formats ("{0}" stands for the number), and each
/// language's name written in itself for the language menu. The game reads only the languages it
/// shows at start (the chosen one and English); another language's texts are read from the file
/// the first time one of them is asked for, all of them at once, before the label that asked is
/// drawn. A text missing in a language falls back to English, a key missing altogether to the key
/// itself, each with a warning; a file that cannot be read leaves every label showing its key,
/// and one that cannot be read when a further language is wanted leaves that language in English.
/// </summary>
public sealed class LabelTexts
{
    public const string FileName = "labels.json";

    readonly Dictionary<string, Dictionary<string, string>> labels = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, string>> formats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    // the language columns read so far, and those the file could not give when they were wanted
    readonly HashSet<string> read = new(StringComparer.Ordinal);
    readonly HashSet<string> lost = new(StringComparer.Ordinal);
    readonly string path;
    readonly GameLog? log;
    bool unreadable; // said once; every key missing from it goes without saying

    LabelTexts(string path, GameLog? log) => (this.path, this.log) = (path, log);

    public IReadOnlyDictionary<string, Dictionary<string, string>> Labels => labels;
    public IReadOnlyDictionary<string, Dictionary<string, string>> Formats => formats;
    public IReadOnlyDictionary<string, string> LanguageNames => names;

    /// <summary>The languages whose texts have been read so far.</summary>
    public IReadOnlyCollection<string> Read => read;

    /// <summary>The texts in a content folder (its Text/labels.json); with languages named, only theirs are read now.</summary>
    public static LabelTexts LoadFrom(string contentRoot, GameLog? log, params string[] languages) =>
        Load(Path.Combine(contentRoot, "Text", FileName), log, languages);

    /// <param name="languages">the language columns to read now, the others on first use; none reads every one</param>
    public static LabelTexts Load(string path, GameLog? log, params string[] languages)
    {
        var texts = new LabelTexts(path, log);
        var wanted = languages.Length == 0 ? Languages.Columns : languages.Append(Languages.Fallback).Distinct().ToList();
        if (texts.ReadColumns(wanted, first: true) is { } why)
        {
            log?.Warn($"label texts {path} cannot be read ({why}); labels show their keys");
            texts.unreadable = true;
        }
        return texts;
    }

    /// <summary>Reads these columns of the file (and, the first time, the language names); the reason when the file cannot be read.</summary>
    string? ReadColumns(IReadOnlyCollection<string> columns, bool first)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            ReadTable(root, "labels", labels, columns);
            ReadTable(root, "formats", formats, columns);
            if (first && root.TryGetProperty("languageNames", out var n) && n.ValueKind == JsonValueKind.Object)
                foreach (var p in n.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) names[p.Name] = p.Value.GetString()!;
            read.UnionWith(columns);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return e.Message;
        }
    }

    static void ReadTable(JsonElement root, string name, Dictionary<string, Dictionary<string, string>> into, IReadOnlyCollection<string> columns)
    {
        if (!root.TryGetProperty(name, out var table) || table.ValueKind != JsonValueKind.Object) return;
        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) continue;
            if (!into.TryGetValue(entry.Name, out var byLanguage)) into[entry.Name] = byLanguage = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var t in entry.Value.EnumerateObject())
                if (t.Value.ValueKind == JsonValueKind.String && columns.Contains(t.Name)) byLanguage[t.Name] = t.Value.GetString()!;
        }
    }

    /// <summary>A label's text in one language column.</summary>
    public string Text(string key, string column) => Pick(labels, "label", key, column);

    /// <summary>A number format in one language column.</summary>
    public string Format(string key, string column) => Pick(formats, "format", key, column);

    /// <summary>The language's own name for itself; the column name when the file has none.</summary>
    public string LanguageName(string column) => names.GetValueOrDefault(column) ?? column;

    /// <summary>Gives a localised label its key; it asks for its text in a language when it first shows that language.</summary>
    public T Fill<T>(T label, string key) where T : LocalisedLabel
    {
        label.key = key;
        label.texts = this;
        return label;
    }

    /// <summary>A column not read yet is read now, every key of it; a file that cannot give it leaves that language in English, said once.</summary>
    void Want(string column)
    {
        if (unreadable || read.Contains(column) || lost.Contains(column) || !Languages.Columns.Contains(column)) return;
        if (ReadColumns([column], first: false) is not { } why) return;
        lost.Add(column);
        log?.Warn($"label texts {path} cannot be read for {column} ({why}); its labels show English");
    }

    string Pick(Dictionary<string, Dictionary<string, string>> table, string kind, string key, string column)
    {
        Want(column);
        if (!table.TryGetValue(key, out var byLanguage))
        {
            if (!unreadable && warned.Add(kind + ":" + key)) log?.Warn($"label texts: no {kind} \"{key}\"");
            return key;
        }
        if (byLanguage.TryGetValue(column, out var text) && text.Length > 0) return text;
        if (!lost.Contains(column) && warned.Add(kind + ":" + key + ":" + column)) log?.Warn($"label texts: {kind} \"{key}\" has no {column} text; it shows English");
        return byLanguage.GetValueOrDefault(Languages.Fallback) ?? key;
    }
}
