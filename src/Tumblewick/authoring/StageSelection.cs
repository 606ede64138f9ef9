using System.Text.RegularExpressions;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>A stage to work on: its number in a stage folder (the shipped one when none).</summary>
public sealed record StageRef(int Number, string? Folder, string Label);

/// <summary>
/// The stages an authors' command names: a number, a range such as 13-20 (all shipped stages when
/// none), or one stage file anywhere, which is copied into a folder of its own (removed on dispose)
/// and played under the number its name gives (map_25.json is stage 25).
/// </summary>
public sealed class StageSelection : IDisposable
{
    public List<StageRef> Stages { get; } = new();
    string? _temp;

    /// <summary>Reads the first argument, or says what is wrong with it.</summary>
    public static StageSelection? Parse(string? arg, GameOptions options, string verb, out string? error)
    {
        error = null;
        var selection = new StageSelection();
        if (arg is not null && arg.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            var m = Regex.Match(Path.GetFileNameWithoutExtension(arg), @"^map_(\d+)$");
            if (!File.Exists(arg))
            {
                // the docs show "try map_8.json ...": run from elsewhere, say how to reach a shipped stage
                string hint = m.Success ? $"; a shipped stage is tried by its number: {verb} {m.Groups[1].Value} ..." : "";
                error = $"no stage file {Path.GetFullPath(arg)}{hint}";
                return null;
            }
            int n = m.Success ? int.Parse(m.Groups[1].Value) : 1;
            selection._temp = Path.Combine(Path.GetTempPath(), $"tumblewick-{verb}-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(selection._temp);
            File.Copy(arg, Path.Combine(selection._temp, $"map_{n}.json"));
            selection.Stages.Add(new StageRef(n, selection._temp, Path.GetFileName(arg)));
            return selection;
        }
        var (first, last) = (1, GameSceneBuilder.MaxStage - 1);
        if (arg is not null)
        {
            var range = arg.Split('-');
            if (!int.TryParse(range[0], out first) || (range.Length > 1 && !int.TryParse(range[1], out last)))
            {
                error = $"{verb} wants a stage number, a range such as 13-20, or a stage file, not \"{arg}\"";
                return null;
            }
            if (range.Length == 1) last = first;
        }
        for (int n = first; n <= last; n++) selection.Stages.Add(new StageRef(n, options.StageFolder, n.ToString()));
        return selection;
    }

    public void Dispose()
    {
        if (_temp is not null) try { Directory.Delete(_temp, true); } catch (IOException) { }
        _temp = null;
    }
}
