using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tumblewick.Platform.Log;

namespace Tumblewick.Play.Hints;

/// <summary>
/// One launch of a stage's stored solution with the band around it: where the ball rests before
/// it, the stored wait and hold, the run of holds that still clear the stage from there at that
/// wait, and where something moves by itself, the run of waits that clear it at that hold (both
/// in physics steps; no wait run where the moment does not matter), and how many steps after the
/// stage was built the ball came to rest before it in the solver's play.
/// </summary>
public sealed record LaunchBand(string Place, int Wait, int Hold, int HoldFrom, int HoldTo, int WaitFrom = -1, int WaitTo = -1, int RestAt = -1)
{
    /// <summary>The moment of the press matters for this launch.</summary>
    [JsonIgnore] public bool Timed => WaitFrom >= 0;
    /// <summary>Any wait the solver tried wins: the moment of the press does not matter here.</summary>
    [JsonIgnore] public bool AnyWait => !Timed || (WaitFrom == 0 && WaitTo >= BandLimits.MaxWait);
}

/// <summary>The bands of one draw of a stage (the swings' start angles, the switches' phase at the first press).</summary>
public sealed record DrawBands(int[] Swing, int Phase, LaunchBand[] Launches);

/// <summary>The hint files' types, for the serializer's code made at build time.</summary>
[JsonSerializable(typeof(StageBands))]
[JsonSerializable(typeof(HintRecord.Stored))]
sealed partial class HintJson : JsonSerializerContext;

/// <summary>The longest hold and wait the bands are measured to.</summary>
public static class BandLimits
{
    public const int MaxHold = 102;
    public const int MaxWait = 100;
}

/// <summary>
/// The winning bands of a stage, measured by the solver from the stage's stored solution and kept
/// in a small file of their own beside the stage ("windows/map_N.json"), never in the stage file.
/// <see cref="Source"/> is the fingerprint of the stage file they were measured on: bands of an
/// older stage file are stale and offer no hint.
/// </summary>
public sealed record StageBands(int Stage, string Source, bool Timed, DrawBands[] Draws)
{
    public const string Folder = "windows";

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // read and written by code made when the game is built, not by reflection at run time:
        // the first frame of a stage reads its bands
        TypeInfoResolver = JsonTypeInfoResolver.Combine(HintJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The band file of a stage, given the stage file's path.</summary>
    public static string FileBeside(string stageFile) =>
        Path.Combine(Path.GetDirectoryName(stageFile) ?? ".", Folder, Path.GetFileName(stageFile));

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static StageBands? Parse(string text) => JsonSerializer.Deserialize<StageBands>(text, Json);

    /// <summary>
    /// Reads one small set of bands and drops it: the first frame of every stage reads that
    /// stage's bands, and a window that does this on a worker while it opens finds the reader
    /// ready, with nothing left to compile or set up on its first frame.
    /// </summary>
    public static void WarmUp() =>
        Parse("""{"stage":1,"source":"","timed":false,"draws":[{"swing":[],"phase":0,"launches":[{"place":"","wait":0,"hold":0,"holdFrom":0,"holdTo":0}]}]}""");

    /// <summary>The bands of a stage file, or null when it has none, they cannot be read (logged) or they were measured on another version of it (logged).</summary>
    public static StageBands? For(string stageFile, GameLog log)
    {
        var file = FileBeside(stageFile);
        if (!File.Exists(file) || !File.Exists(stageFile)) return null;
        StageBands? bands;
        try
        {
            if (new FileInfo(file).Length > 256 * 1024) throw new JsonException("too large");
            bands = Parse(File.ReadAllText(file));
            if (bands?.Draws is null || bands.Draws.Any(d => d?.Launches is null || d.Swing is null || d.Launches.Any(l => l?.Place is null)))
                throw new JsonException("a draw or a launch is missing its fields");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"the hint bands in {file} cannot be read ({e.Message}); this stage offers no hint");
            return null;
        }
        string source;
        try { source = Fingerprint(File.ReadAllText(stageFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bands!.Source != source)
        {
            log.Warn($"the hint bands in {file} were measured on another version of the stage; this stage offers no hint until they are measured again");
            return null;
        }
        return bands;
    }

    /// <summary>The bands for the draw the stage was dealt: the first entry whose swings match, and whose phase matches where it has one.</summary>
    public IEnumerable<DrawBands> Fitting(int[] swing, int phase) =>
        Draws.Where(d => (d.Swing.Length == 0 || d.Swing.SequenceEqual(swing)) && (d.Phase == 0 || d.Phase == phase));

    /// <summary>
    /// The fingerprint of a stage file's text, line endings aside: FNV-1a, 32 bits, in hex. Kept
    /// with the bands and in replay codes, so both know the stage they were made on.
    /// </summary>
    public static string Fingerprint(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            if (c == '\r') continue;
            h = (h ^ c) * 16777619;
        }
        return h.ToString("x8");
    }
}
