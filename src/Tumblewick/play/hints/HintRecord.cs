using System.Text.Json;
using Tumblewick.Platform.Log;

namespace Tumblewick.Play.Hints;

/// <summary>
/// The stages whose free hint the player has taken, kept in a file of its own in the data folder
/// ("hints.json"), apart from the preference store. A file that cannot be read counts as none
/// taken, with a log line; it is written whole to a temporary file and moved over the old one.
/// </summary>
public sealed record HintRecord(IReadOnlySet<int> FreeTaken)
{
    public const string FileName = "hints.json";
    public static readonly HintRecord Empty = new(new HashSet<int>());

    internal sealed record Stored(int[] freeTaken);

    public static HintRecord Load(string? folder, GameLog log)
    {
        if (folder is null) return Empty;
        var file = Path.Combine(folder, FileName);
        if (!File.Exists(file)) return Empty;
        try
        {
            if (new FileInfo(file).Length > 64 * 1024) throw new JsonException("too large");
            var stored = JsonSerializer.Deserialize(File.ReadAllText(file), HintJson.Default.Stored);
            return new HintRecord(new HashSet<int>(stored?.freeTaken ?? Array.Empty<int>()));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"{file} cannot be read ({e.Message}); every stage's free hint counts as not taken");
            return Empty;
        }
    }

    public HintRecord WithFree(int stage, string? folder, GameLog log)
    {
        var next = new HintRecord(new HashSet<int>(FreeTaken) { stage });
        if (folder is null) return next;
        var file = Path.Combine(folder, FileName);
        try
        {
            var temp = file + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(next.FreeTaken.Order().ToArray()), HintJson.Default.Stored));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{file} cannot be written ({e.Message}); the free hint of stage {stage} is remembered for this run only");
        }
        return next;
    }
}
