using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tumblewick.Setup;

/// <summary>
/// The game's options from the command line, with the same names readable from settings.json in
/// the data folder (the command line wins). Unknown or bad options on the command line stop the
/// game with a clear message; in the settings file they are left out with a warning.
/// </summary>
public sealed record CommandLine
{
    public GameOptions Game { get; init; } = new();
    /// <summary>
    /// Build sets both window sizes itself, from its own fallback of 540x1170, so these initial
    /// values count only for a record made without Parse. Change a default in both places, and in
    /// the usage text.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 1170;
    public bool FullScreen { get; init; }
    /// <summary>Shows the frame-rate overlay from the start (F3 shows and hides it).</summary>
    public bool ShowFrameRate { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from a given 0.
    /// </summary>
    public int? ExitAfterFrames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// The first argument that does not start with two dashes, or null if there is none: "solve
    /// 1-5" gives "solve" here and "1-5" in VerbArguments. The word is not compared with a list of
    /// verbs here.
    /// </summary>
    public string? Verb { get; init; }
    public List<string> VerbArguments { get; init; } = new();
    /// <summary>
    /// Filled from the command line alone: "click" and "key" are not in Known, so the settings file
    /// reports them as no settings.
    /// </summary>
    public List<(string Name, int Frame, int Hold)> Clicks { get; init; } = new();
    public List<(Tumblewick.Platform.Input.Key Key, int Frame, int Hold)> Keys { get; init; } = new();

    public const string Usage = """
        Tumblewick - hold the button (or space, or a pad's A) to charge, let go to launch the ball into the goal.

        usage: Tumblewick [options]
               Tumblewick solve [first-last] [options]   find hold lengths that clear stages
               Tumblewick audit [first-last] [cores=N] [pictures=DIR]   try every launch; fail on traps and brute force
               Tumblewick windows [first-last]           measure the hint bands of stages from their stored solutions
               Tumblewick reminders [options]            list the reminders waiting to be shown
               Tumblewick compare A.png B.png [TOL]      compare two screenshots pixel by pixel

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
          --server URL        the publisher's server (default http://127.0.0.1:33364)
          --store URL         the app store's web address, for the game's page and the others' (default the server's stand-in pages)
          --seed N            seed for the game's random draws
          --clock WHEN        set the device clock: a date and time (2026-06-01T12:00) or an offset (+40m, -2h, +3d)
          --click NAME@FRAME[+HOLD]  press the named button at that frame, for HOLD frames (repeatable)
          --fps               show the frame rate now and the worst of the last seconds (F3 toggles)
          --verbose           every log line on the console, not only warnings and notices
          --replay CODE       play a replay code (as the share sheet gives) once the game has started
          --key KEY@FRAME[+HOLD]     press a key (Tab, Enter, Down...) or pad button (PadA, PadB, PadStart...) at that frame (repeatable)
        """;

    /// <summary>What each option takes: a switch has no value; the others take text or a whole number; a list is set in the file only.</summary>
    enum Takes { Switch, Text, Number, List }

    static readonly Dictionary<string, Takes> Known = new(StringComparer.Ordinal)
    {
        ["data"] = Takes.Text, ["stages"] = Takes.Text, ["frames"] = Takes.Number, ["screenshot"] = Takes.Text,
        ["window"] = Takes.Text, ["fullscreen"] = Takes.Switch, ["screen"] = Takes.Text, ["language"] = Takes.Text,
        ["country"] = Takes.Text, ["offline"] = Takes.Switch, ["seed"] = Takes.Number, ["fps"] = Takes.Switch,
        ["verbose"] = Takes.Switch,
        // the apps the device has, by package name, as the cross-promotion popup asks
        ["installed"] = Takes.List,
        ["server"] = Takes.Text, ["clock"] = Takes.Text, ["store"] = Takes.Text,
        // a replay code to play once the game has started; a code that cannot be played says why on screen
        ["replay"] = Takes.Text,
    };

    public const string SettingsFileName = "settings.json";

    /// <summary>Largest settings file read; ours hold a handful of names.</summary>
    const long MaxSettingsBytes = 64 * 1024;

    public static CommandLine Parse(string[] args)
    {
        var flat = new Dictionary<string, string?>(StringComparer.Ordinal);
        var positional = new List<string>();
        var clicks = new List<(string, int, int)>();
        var keys = new List<(Tumblewick.Platform.Input.Key, int, int)>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { positional.Add(a); continue; }
            var name = a[2..];
            // a switch never takes the next word as its value, wherever it stands
            if (name == "help" || (Known.TryGetValue(name, out var kind) && kind == Takes.Switch)) flat[name] = "true";
            else if (name == "click" && i + 1 < args.Length) clicks.Add(ScriptedClicks.Parse(args[++i]));
            else if (name == "key" && i + 1 < args.Length) keys.Add(ScriptedClicks.ParseKey(args[++i]));
            else if (i + 1 < args.Length) flat[name] = args[++i];
            else throw new ArgumentException($"option --{name} needs a value");
        }
        if (flat.ContainsKey("help")) throw new ArgumentException("");
        foreach (var (k, v) in flat)
        {
            if (!Known.TryGetValue(k, out var takes)) throw new ArgumentException($"unknown option --{k}");
            if (takes == Takes.List) throw new ArgumentException($"--{k} is a list, given in {SettingsFileName} only");
            Check(k, v!);
        }
        var dataFolder = flat.GetValueOrDefault("data") ?? GameOptions.DefaultDataFolder();
        var notes = new List<string>();
        foreach (var (k, v) in ReadSettingsFile(Path.Combine(dataFolder, SettingsFileName), notes))
            flat.TryAdd(k, v);
        var line = Build(flat, dataFolder, positional) with { Clicks = clicks, Keys = keys };
        return line with { Game = line.Game with { Notes = notes } };
    }

    /// <summary>
    /// settings.json in the data folder: the same names as the options, as one JSON object, such as
    /// { "language": "Korean", "offline": true, "seed": 7 }. The file is a convenience, so nothing in
    /// it stops the game: an unknown name, a value of the wrong kind or a bad value is left out with
    /// a warning that names the file and the name, and the rest is used.
    /// </summary>
    static Dictionary<string, string> ReadSettingsFile(string path, List<string> notes)
    {
        // Holds only plain strings copied out of the document, so it stays valid after the
        // document is disposed.
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            // File.Exists is false for a folder, so without this test a folder of that name would
            // pass silently as a missing file. The exception is caught below and becomes a note.
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
            if (!File.Exists(path)) return found;
            // The length is tested before reading, so an oversized file is never loaded into
            // memory.
            if (new FileInfo(path).Length > MaxSettingsBytes)
            {
                notes.Add($"settings file {path} is larger than {MaxSettingsBytes} bytes and is ignored");
                return found;
            }
            doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            notes.Add($"settings file {path} cannot be read and is ignored: {e.Message}");
            return found;
        }
        using (doc)
        {
            // Valid JSON can still be a list or a bare number, and EnumerateObject would throw on
            // those, outside the catch above.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                notes.Add($"settings file {path} is not a JSON object of settings and is ignored");
                return found;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = p.Name;
                string Where() => $"settings file {path}: \"{key}\"";
                if (!seen.Add(key)) notes.Add($"{Where()} is given twice; the last one is used");
                // The earlier value goes before the new one is judged, so a bad last value does
                // not bring back a good first one: "seed": 7 followed by "seed": "x" leaves no
                // seed at all.
                found.Remove(key);
                if (key == "data") { notes.Add($"{Where()} is ignored: the data folder is where this file lives, so it can only be chosen with --data"); continue; }
                if (!Known.TryGetValue(key, out var takes)) { notes.Add($"{Where()} is not a setting and is ignored (settings: {string.Join(", ", Known.Keys.Where(k => k != "data"))})"); continue; }
                var v = p.Value;
                // Null means the JSON kind does not fit the option. A number that is no 32-bit
                // integer, such as 1.5 or 3000000000, keeps its raw text instead, so that Check
                // refuses it and quotes what was written.
                string? text = (takes, v.ValueKind) switch
                {
                    (Takes.Switch, JsonValueKind.True) => "true",
                    (Takes.Switch, JsonValueKind.False) => "false",
                    (Takes.Number, JsonValueKind.Number) => v.TryGetInt32(out var n) ? n.ToString(CultureInfo.InvariantCulture) : v.GetRawText(),
                    (Takes.Text, JsonValueKind.String) => v.GetString(),
                    (Takes.List, JsonValueKind.Array) => PackageNames(v, Where(), notes),
                    _ => null,
                };
                if (text is null)
                {
                    var wants = takes switch { Takes.Switch => "true or false", Takes.Number => "a whole number", Takes.List => "a list of package names", _ => "text in quotes" };
                    var raw = v.GetRawText();
                    notes.Add($"{Where()} wants {wants}, not {(raw.Length <= 40 ? raw : raw[..40] + "...")}; ignored");
                    continue;
                }
                if (takes == Takes.Switch)
                {
                    // False is not stored, since Build reads a missing switch as off. With the
                    // removal above, a later false also undoes an earlier true.
                    if (text == "true") found[key] = text;
                    continue;
                }
                try
                {
                    // The same check as for the command line, but labelled with the file and the
                    // name; its exception becomes a note and the loop goes on to the next setting.
                    Check(key, text, Where());
                    found[key] = text;
                }
                catch (ArgumentException e) { notes.Add($"{e.Message}; ignored"); }
            }
        }
        return found;
    }

    /// <summary>The package names of a list, one a line; anything else in it is left out with a warning.</summary>
    static string PackageNames(JsonElement list, string where, List<string> notes)
    {
        var names = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (Platform.Device.PackageId.IsValid(name)) names.Add(name!);
            else
            {
                var raw = item.GetRawText();
                notes.Add($"{where} holds {(raw.Length <= 40 ? raw : raw[..40] + "...")}, which is no package name such as \"com.example.game\"; left out");
            }
        }
        // Build splits this text at the line breaks again, so the separator must be the same in
        // both places. A list with no usable name gives empty text rather than null, and Build
        // turns that into an empty array.
        return string.Join('\n', names);
    }

    /// <summary>Refuses a value an option cannot take, with the message the player sees; the label names the option ("--seed") or the file and the setting.</summary>
    static void Check(string name, string value, string? label = null)
    {
        label ??= "--" + name;
        switch (name)
        {
            case "data" or "stages" or "screenshot" when string.IsNullOrWhiteSpace(value):
                throw new ArgumentException($"{label} wants a {(name == "screenshot" ? "file" : "folder")} name, not an empty one");
            case "frames" or "seed": Int(label, value); break;
            case "window" or "screen": Size(value, Vector2.Zero, label); break;
            case "server" or "store": ServerAddress(value, label); break;
        }
    }

    static CommandLine Build(Dictionary<string, string?> o, string dataFolder, List<string> positional)
    {
        var window = Size(o.GetValueOrDefault("window"), new Vector2(540, 1170), "--window");
        var screen = Size(o.GetValueOrDefault("screen"), new Vector2(1080, 2340), "--screen");
        var game = new GameOptions
        {
            DataFolder = dataFolder,
            StageFolder = o.GetValueOrDefault("stages"),
            Language = o.GetValueOrDefault("language") ?? "English",
            NetworkCountry = o.GetValueOrDefault("country") ?? "",
            NetworkReachable = o.GetValueOrDefault("offline") != "true",
            ScreenSize = screen,
            Seed = o.GetValueOrDefault("seed") is { } s ? Int("--seed", s) : new GameOptions().Seed,
            InstalledApps = o.GetValueOrDefault("installed") is { Length: > 0 } apps ? apps.Split('\n') : Array.Empty<string>(),
            Server = o.GetValueOrDefault("server") is { } server ? ServerAddress(server, "--server") : GameOptions.DefaultServer,
            Store = o.GetValueOrDefault("store") is { } store ? ServerAddress(store, "--store") : null,
            Now = o.GetValueOrDefault("clock") is { } c ? ClockOption.Parse(c) : null,
            Verbose = o.GetValueOrDefault("verbose") == "true",
            Replay = o.GetValueOrDefault("replay"),
        };
        return new CommandLine
        {
            Game = game,
            WindowWidth = (int)window.X,
            WindowHeight = (int)window.Y,
            FullScreen = o.GetValueOrDefault("fullscreen") == "true",
            ShowFrameRate = o.GetValueOrDefault("fps") == "true",
            ExitAfterFrames = o.GetValueOrDefault("frames") is { } f ? Int("--frames", f) : null,
            ScreenshotPath = o.GetValueOrDefault("screenshot"),
            Verb = positional.Count > 0 ? positional[0] : null,
            VerbArguments = positional.Skip(1).ToList(),
        };
    }

    /// <summary>
    /// Zero is allowed, and so are a plus sign and surrounding spaces: "+7" gives 7. "-1", "1.5"
    /// and "2147483648", which is one past the largest int, are all refused with the same message.
    /// </summary>
    static int Int(string label, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ArgumentException($"{label} wants a whole number, not \"{value}\"");

    /// <summary>
    /// The publisher's server: an http or https address of a host, with nothing the game would
    /// send along unasked (a name and password, a query or a fragment).
    /// </summary>
    static Uri ServerAddress(string value, string label) =>
        Platform.Device.WebAddress.IsWeb(value, out var uri) && uri!.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? uri
            : throw new ArgumentException($"{label} wants an http or https address such as {GameOptions.DefaultServer}, not \"{value}\"");

    /// <summary>
    /// Null text means the option was not given and yields the fallback; text that is present but
    /// bad throws instead of falling back.
    /// </summary>
    static Vector2 Size(string? text, Vector2 fallback, string label)
    {
        if (text is null) return fallback;
        var parts = text.Split('x');
        // Needs exactly two whole numbers around a small x, each at least 100. "540x1170" gives
        // (540, 1170), while "540X1170" stays in one part, "1x2x3" makes three and "99x500" is too
        // narrow, so those throw.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 100 && h >= 100)
            return new Vector2(w, h);
        throw new ArgumentException($"{label} wants a size such as 540x1170, not \"{text}\"");
    }
}
