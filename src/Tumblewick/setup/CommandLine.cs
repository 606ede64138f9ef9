using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblewick.Setup;

/// <summary>
/// The game's options from the command line, with the same names readable from settings.json in
/// the data folder (the command line wins). Unknown or bad options get a clear message.
/// </summary>
public sealed record CommandLine
{
    public GameOptions Game { get; init; } = new();
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 1170;
    public bool FullScreen { get; init; }
    public int? ExitAfterFrames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? Verb { get; init; }
    public List<string> VerbArguments { get; init; } = new();
    public List<(string Name, int Frame, int Hold)> Clicks { get; init; } = new();

    public const string Usage = """
        Tumblewick - hold the button (or space) to charge, let go to launch the ball into the goal.

        usage: Tumblewick [options]
               Tumblewick solve [first-last] [options]   find hold lengths that clear stages
               Tumblewick reminders [options]            list the reminders waiting to be shown

          --data DIR          data folder (preferences, log); default ~/.local/share/Tumblewick
          --stages DIR        play stage templates from this folder instead of the shipped ones
          --frames N          exit after N frames
          --screenshot FILE   write a PNG of the last frame on exit
          --window WxH        window size in pixels (default 540x1170)
          --fullscreen        full screen
          --screen WxH        the phone screen the game lays itself out for (default 1080x2340)
          --language NAME     device language (default English)
          --country CODE      network country code (default none)
          --offline           no network
          --seed N            seed for the game's random draws
          --clock WHEN        set the device clock: a date and time (2026-06-01T12:00) or an offset (+40m, -2h, +3d)
          --click NAME@FRAME[+HOLD]  press the named button at that frame, for HOLD frames (repeatable)
        """;

    public static CommandLine Parse(string[] args)
    {
        var flat = new Dictionary<string, string?>(StringComparer.Ordinal);
        var positional = new List<string>();
        var clicks = new List<(string, int, int)>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { positional.Add(a); continue; }
            var name = a[2..];
            if (name is "fullscreen" or "offline" or "help") flat[name] = "true";
            else if (name == "click" && i + 1 < args.Length) clicks.Add(ScriptedClicks.Parse(args[++i]));
            else if (i + 1 < args.Length) flat[name] = args[++i];
            else throw new ArgumentException($"option --{name} needs a value");
        }
        if (flat.ContainsKey("help")) throw new ArgumentException("");
        var dataFolder = flat.GetValueOrDefault("data") ?? GameOptions.DefaultDataFolder();
        foreach (var (k, v) in ReadSettingsFile(dataFolder))
            flat.TryAdd(k, v);
        return Build(flat, dataFolder, positional) with { Clicks = clicks };
    }

    /// <summary>settings.json in the data folder: the same names as the options, as a JSON object.</summary>
    static IEnumerable<(string, string?)> ReadSettingsFile(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "settings.json");
        if (!File.Exists(path)) yield break;
        JsonObject? o = null;
        try { o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject; }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Console.Error.WriteLine($"WARNING: {path} is not readable JSON and is ignored: {e.Message}");
        }
        if (o is null) yield break;
        foreach (var (k, v) in o)
            yield return (k, v is JsonValue jv && jv.TryGetValue<bool>(out var b) ? (b ? "true" : null) : v?.ToString());
    }

    static CommandLine Build(Dictionary<string, string?> o, string dataFolder, List<string> positional)
    {
        var known = new HashSet<string> { "data", "stages", "frames", "screenshot", "window", "fullscreen", "screen", "language", "country", "offline", "seed", "clock" };
        foreach (var k in o.Keys)
            if (!known.Contains(k)) throw new ArgumentException($"unknown option --{k}");
        var window = Size(o.GetValueOrDefault("window"), new Vector2(540, 1170), "window");
        var screen = Size(o.GetValueOrDefault("screen"), new Vector2(1080, 2340), "screen");
        var game = new GameOptions
        {
            DataFolder = dataFolder,
            StageFolder = o.GetValueOrDefault("stages"),
            Language = o.GetValueOrDefault("language") ?? "English",
            NetworkCountry = o.GetValueOrDefault("country") ?? "",
            NetworkReachable = o.GetValueOrDefault("offline") != "true",
            ScreenSize = screen,
            Seed = o.GetValueOrDefault("seed") is { } s ? Int("seed", s) : new GameOptions().Seed,
            Now = o.GetValueOrDefault("clock") is { } c ? ClockOption.Parse(c) : null,
        };
        return new CommandLine
        {
            Game = game,
            WindowWidth = (int)window.X,
            WindowHeight = (int)window.Y,
            FullScreen = o.GetValueOrDefault("fullscreen") == "true",
            ExitAfterFrames = o.GetValueOrDefault("frames") is { } f ? Int("frames", f) : null,
            ScreenshotPath = o.GetValueOrDefault("screenshot"),
            Verb = positional.Count > 0 ? positional[0] : null,
            VerbArguments = positional.Skip(1).ToList(),
        };
    }

    static int Int(string name, string value) =>
        int.TryParse(value, out var n) && n >= 0 ? n : throw new ArgumentException($"--{name} wants a whole number, not \"{value}\"");

    static Vector2 Size(string? text, Vector2 fallback, string name)
    {
        if (text is null) return fallback;
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 100 && h >= 100)
            return new Vector2(w, h);
        throw new ArgumentException($"--{name} wants a size such as 540x1170, not \"{text}\"");
    }
}
