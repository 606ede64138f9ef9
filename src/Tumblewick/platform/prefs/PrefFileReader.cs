using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblewick.Platform.Prefs;

/// <summary>
/// Reads the preference file as forgivingly as it can, because it holds the player's progress:
/// every value that can be read is kept, and only what cannot is dropped, each with a line
/// saying what and why. The file is read front to back, so a file cut off or damaged part way
/// keeps every value before the damage.
///
/// Rules, for a file of the form { "ints": { key: number }, "strings": { key: text } }:
/// - A byte-order mark, comments and trailing commas are accepted as they are.
/// - An int that is a fraction is cut to its whole part (3.7 reads as 3).
/// - An int beyond the 32-bit range reads as the nearest end of that range.
/// - An int written as text ("3") is read as the number; other text, true/false, null, lists
///   and objects are dropped.
/// - A string written as a number or true/false is kept as its text; null, lists and objects
///   are dropped.
/// - A key given twice keeps its last value; a key in both parts keeps the one read last.
/// - A part of another name (a damaged "ints" or "strings") has its numbers read as ints and
///   its text as strings; anything at the top of the file that is not an object is ignored.
/// What a value means to the game (a ball count cannot be negative) is the game's own rule,
/// applied where the game reads the key.
/// </summary>
public static class PrefFileReader
{
    public readonly record struct Value(string Key, int? Int, string? Text);

    public sealed record Result(List<Value> Values, List<string> Problems);

    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var values = new List<Value>();
        var problems = new List<string>();
        var bom = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return new Result(values, problems);
        }
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the file is not a JSON object");
                return new Result(values, problems);
            }
            var parts = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var part = Text(ref reader) ?? "";
                reader.Read();
                var kind = part switch { "ints" => Part.Ints, "strings" => Part.Strings, _ => Part.Unknown };
                if (kind != Part.Unknown && !parts.Add(part)) problems.Add($"\"{part}\" is given twice; values in both are read, the later ones kept");
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    // a part under another name is most likely "ints" or "strings" with a damaged name
                    if (kind == Part.Unknown) problems.Add($"\"{part}\" is not a part of the store; its values are read as numbers or text by what they hold");
                    ReadPart(ref reader, kind, values, problems);
                }
                else
                {
                    problems.Add($"\"{part}\" is not an object of values and is ignored");
                    reader.Skip();
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"the file is damaged at byte {reader.BytesConsumed} ({e.Message}); the {values.Count} values before it are kept");
        }
        return new Result(values, problems);
    }

    enum Part { Ints, Strings, Unknown }

    static void ReadPart(ref Utf8JsonReader reader, Part part, List<Value> values, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader);
            reader.Read();
            if (key is null)
            {
                problems.Add("a key with damaged characters is dropped with its value");
                reader.Skip();
                continue;
            }
            if (!seen.Add(key)) problems.Add($"\"{key}\" is given twice; the last value is kept");
            bool asInt = part == Part.Ints || (part == Part.Unknown && reader.TokenType == JsonTokenType.Number);
            if (asInt)
            {
                if (ReadInt(ref reader, key, problems) is { } n) values.Add(new Value(key, n, null));
            }
            else if (ReadText(ref reader, key, problems) is { } s) values.Add(new Value(key, null, s));
        }
    }

    static int? ReadInt(ref Utf8JsonReader reader, string key, List<string> problems)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out var n)) return n;
                var raw = Encoding.UTF8.GetString(reader.ValueSpan);
                if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d))
                {
                    var whole = Math.Truncate(d);
                    if (whole > int.MaxValue || whole < int.MinValue)
                    {
                        int end = whole > 0 ? int.MaxValue : int.MinValue;
                        problems.Add($"\"{key}\" = {raw} is beyond the range of a whole number; read as {end}");
                        return end;
                    }
                    problems.Add($"\"{key}\" = {raw} is not a whole number; read as {(int)whole}");
                    return (int)whole;
                }
                problems.Add($"\"{key}\" = {raw} cannot be read as a number and is dropped");
                return null;
            case JsonTokenType.String:
                var text = Text(ref reader);
                if (text is null)
                {
                    problems.Add($"\"{key}\" holds damaged characters; dropped");
                    return null;
                }
                if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fromText))
                {
                    problems.Add($"\"{key}\" is written as text \"{text}\"; read as the number {fromText}");
                    return fromText;
                }
                problems.Add($"\"{key}\" should be a whole number, not the text \"{Short(text)}\"; dropped");
                return null;
            default:
                problems.Add($"\"{key}\" should be a whole number, not {Kind(reader.TokenType)}; dropped");
                reader.Skip();
                return null;
        }
    }

    static string? ReadText(ref Utf8JsonReader reader, string key, List<string> problems)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                if (Text(ref reader) is { } text) return text;
                problems.Add($"\"{key}\" holds damaged characters; dropped");
                return null;
            case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                var raw = Encoding.UTF8.GetString(reader.ValueSpan);
                problems.Add($"\"{key}\" should be text, not {Kind(reader.TokenType)}; kept as the text \"{raw}\"");
                return raw;
            default:
                problems.Add($"\"{key}\" should be text, not {Kind(reader.TokenType)}; dropped");
                reader.Skip();
                return null;
        }
    }

    /// <summary>The text of the current string or key; null when its bytes are not valid UTF-8.</summary>
    static string? Text(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static string Kind(JsonTokenType t) => t switch
    {
        JsonTokenType.Null => "null",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.Number => "a number",
        _ => t.ToString(),
    };

    static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
