using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Notifications;

/// <summary>
/// The notifications waiting on a desktop, one JSON file in the data folder: due instants in
/// UTC, so a change of time zone moves nothing. Written to a temporary file, flushed, then
/// renamed over the old one, so a crash never leaves half a list.
/// </summary>
public static class NotificationFile
{
    public const string FileName = "notifications.json";

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The notifications in the file; none when it is missing. What cannot be read is named through <paramref name="warn"/> and skipped.</summary>
    public static List<PendingNotification> Read(string path, Action<string> warn)
    {
        var list = new List<PendingNotification>();
        if (!File.Exists(path)) return list;
        JsonArray? entries;
        try
        {
            entries = (JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject)?["notifications"] as JsonArray
                      ?? throw new FormatException("no \"notifications\" list");
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            warn($"notifications in {path} could not be read ({e.Message}); none are pending");
            return list;
        }
        foreach (var entry in entries)
        {
            if (Entry(entry as JsonObject) is { } n) list.Add(n);
            else warn($"a notification in {path} could not be read and is dropped: {entry?.ToJsonString()}");
        }
        return list;
    }

    static PendingNotification? Entry(JsonObject? o)
    {
        try
        {
            if (o?["due"]?.GetValue<string>() is not { } dueText
                || !DateTimeOffset.TryParse(dueText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var due))
                return null;
            return new PendingNotification(due,
                o["title"]?.GetValue<string>() ?? "",
                o["body"]?.GetValue<string>() ?? "",
                Rgba.Parse(o["tint"]?.GetValue<string>()) ?? Rgba.White,
                o["icon"]?.GetValue<string>() ?? "",
                o["silent"]?.GetValue<bool>() ?? false);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static void Write(string path, IEnumerable<PendingNotification> notifications)
    {
        var list = new JsonArray();
        foreach (var n in notifications)
            list.Add(new JsonObject
            {
                ["due"] = n.Due.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
                ["title"] = n.Title,
                ["body"] = n.Body,
                ["tint"] = n.SmallIconTint.ToString(),
                ["icon"] = n.SmallIcon,
                ["silent"] = n.Silent,
            });
        var temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                new JsonObject { ["notifications"] = list }.WriteTo(w);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
