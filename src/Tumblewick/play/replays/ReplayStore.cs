using Tumblewick.Platform.Log;

namespace Tumblewick.Play.Replays;

/// <summary>
/// The newest replay of each cleared stage, one small file a stage in the data folder
/// ("replays/stage_N.txt", the replay's code), apart from the preference store. A file that cannot
/// be read is skipped with a log line; a new clear writes it whole to a temporary file and moves
/// it over the old one.
/// </summary>
public static class ReplayStore
{
    public const string Folder = "replays";

    static string? FileFor(string? dataFolder, int stage) =>
        dataFolder is null ? null : Path.Combine(dataFolder, Folder, $"stage_{stage}.txt");

    public static void Save(string? dataFolder, Replay replay, GameLog log)
    {
        var file = FileFor(dataFolder, replay.Stage);
        if (file is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            File.WriteAllText(temp, ReplayCode.Encode(replay) + "\n");
            File.Move(temp, file, overwrite: true);
            log.Info($"replay of stage {replay.Stage} kept: {replay.Launches.Length} presses");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replay of stage {replay.Stage} cannot be written to {file} ({e.Message})");
        }
    }

    /// <summary>The newest replay of a stage, or null when there is none or its file is damaged (logged).</summary>
    public static Replay? Load(string? dataFolder, int stage, GameLog log)
    {
        var file = FileFor(dataFolder, stage);
        if (file is null || !File.Exists(file)) return null;
        string text;
        try
        {
            if (new FileInfo(file).Length > 8 * 1024) { log.Warn($"the replay file {file} is damaged (too large); skipped"); return null; }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replay file {file} cannot be read ({e.Message}); skipped");
            return null;
        }
        var (replay, fault, why) = ReplayCode.Decode(text);
        if (replay is null || replay.Stage != stage)
        {
            log.Warn($"the replay file {file} is damaged ({(fault == ReplayCode.Fault.None ? "it is for another stage" : why)}); skipped");
            return null;
        }
        return replay;
    }

    /// <summary>The newest replay of any stage: the file written last that reads.</summary>
    public static Replay? Newest(string? dataFolder, GameLog log)
    {
        if (dataFolder is null) return null;
        var folder = Path.Combine(dataFolder, Folder);
        if (!Directory.Exists(folder)) return null;
        foreach (var f in new DirectoryInfo(folder).GetFiles("stage_*.txt").OrderByDescending(f => f.LastWriteTimeUtc))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f.Name)["stage_".Length..], out int n) && Load(dataFolder, n, log) is { } r)
                return r;
        return null;
    }
}
