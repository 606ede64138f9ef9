using System.Numerics;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

/// <summary>
/// Starts the game headless in a fresh data folder, optionally with stored preferences and a
/// folder of stages written for the test, and gives short ways to the managers.
/// </summary>
sealed class TestGame : IDisposable
{
    public HeadlessGame Game { get; }
    public string DataFolder { get; }
    public string? StageFolder { get; }
    readonly bool _ownFolder;

    /// <param name="dataFolder">a data folder the test has filled itself; a fresh one by default</param>
    public TestGame(Dictionary<int, string>? stages = null, Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null, int frames = 1, GameOptions? options = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? TempFolder.MakeKept("test");
        _ownFolder = dataFolder is null;
        if (ints is not null || strings is not null) WritePrefs(DataFolder, ints, strings);
        if (stages is not null)
        {
            StageFolder = Path.Combine(DataFolder, "stages");
            Directory.CreateDirectory(StageFolder);
            foreach (var (n, json) in stages) File.WriteAllText(Path.Combine(StageFolder, $"map_{n}.json"), json);
        }
        options ??= new GameOptions();
        // a check that names no server of its own reaches none: not a developer's server on the game's port either
        bool noServer = ReferenceEquals(options.Server, GameOptions.DefaultServer);
        if (noServer) options = options with { Server = Nowhere() };
        Game = HeadlessGame.Start(options with { DataFolder = DataFolder, StageFolder = StageFolder, LogToConsole = false });
        if (noServer) Game.Manager<Services.Retention.UUIDManager>().rewardPort = options.Server.Port;
        if (frames > 0) Game.RunFrames(frames);
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static Uri Nowhere() => new($"http://127.0.0.1:{ClosedPort.Find()}");

    public static void WritePrefs(string folder, Dictionary<string, int>? ints, Dictionary<string, string>? strings)
    {
        var doc = new JsonObject
        {
            ["ints"] = new JsonObject((ints ?? new()).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject((strings ?? new()).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        File.WriteAllText(Path.Combine(folder, "prefs.json"), doc.ToJsonString());
    }

    public GameManager Gm => Game.Manager<GameManager>();
    public StageManager Stages => Game.Manager<StageManager>();
    public UIManager Ui => Game.Manager<UIManager>();
    public GameScene Scene => Game.Scene;
    public SceneObject Ball => Gm._lst_Pool[0];
    public SCR_BTN Button => Game.Find("btn")!.Get<SCR_BTN>()!;
    public IReadOnlyList<string> Log => Game.LogLines;

    public SceneObject Pool(string name) => Gm._lst_Pool.Single(o => o.Name == name);

    /// <summary>Drops a body just above the bottom frame so it lands on it within a few steps.</summary>
    public void DropOnFrame(SceneObject body, float x = 0)
    {
        Game.Do(() =>
        {
            // its lowest point a fixed gap above the frame, so bodies dropped together land together
            float extent = body.Get<CircleCollider>()?.Radius ?? (body.Get<BoxCollider>()?.Size.Y / 2 ?? 0.2f);
            body.WorldPosition = new Vector3(x, GameSceneBuilder.FrameY + extent + 0.1f, 0);
            body.LocalEuler = Vector3.Zero;
            body.Get<Body2D>()!.Velocity = new Vector2(0, -2);
        });
    }

    /// <summary>Runs frames until the condition holds, for at most the given seconds of the game's own clock (60 frames each).</summary>
    public bool RunUntilWithinGameSeconds(Func<bool> condition, double gameSeconds = 5) => Game.RunUntilWithinFrames(condition, (int)(gameSeconds * 60));

    /// <summary>Runs until the condition holds, waiting for the server's answers in between (and a few seconds of game time when none is on its way).</summary>
    public bool Await(Func<bool> condition, double idleGameSeconds = 5) => Game.RunUntilAnswered(condition, idleGameSeconds);

    public void Click(string name) => Game.Click(name);

    public int SecondsToFrames(double gameSeconds) => (int)Math.Ceiling(gameSeconds / UIManager.PlaySpeed * 60);

    /// <summary>The backdrop light behind the stage.</summary>
    public Tumblewick.Platform.Draw.PointLight Light => Game.Manager<Tumblewick.Screens.bg_effect>().bg_light!;

    /// <summary>Where a world point shows on the game screen, in pixels from the top left, as the window draws it.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var cam = Scene.MainCamera!;
        var size = Scene.ScreenSize;
        float ppu = size.Y / (2 * cam.OrthographicSize);
        return new Vector2(size.X / 2 + (world.X - cam.Centre.X) * ppu, size.Y / 2 - (world.Y - cam.Centre.Y) * ppu);
    }

    /// <summary>A second run of the game on the same data, as after the app was closed without a goodbye.</summary>
    public HeadlessGame StartAgain()
    {
        Game.Prefs.WaitForWrites(); // what was saved is on disk, as it would be moments later
        var again = HeadlessGame.Start(new GameOptions { DataFolder = DataFolder, StageFolder = StageFolder, LogToConsole = false });
        again.RunFrames(1);
        return again;
    }

    public void Dispose()
    {
        Game.Dispose();
        // a folder the check gave is the check's, for a later run on the same data
        if (_ownFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Small stages written for the checks, built from the shipped parts.</summary>
static class Fixtures
{
    /// <summary>Ball resting on an upward marker, an idle box, a mirror ball, a breakable block and a goal cup.</summary>
    public const string Lab = """
    {
      "name": "lab",
      "children": [
        { "use": "Parts/ball", "position": [0, 0.42] },
        { "use": "Parts/marker", "name": "marker_up", "position": [0, 0] },
        { "use": "Parts/box", "name": "box", "position": [-1.5, -2.5], "rotation": 0 },
        { "use": "Parts/mirror", "name": "mirror", "position": [1.5, -2.5] },
        { "name": "breakable", "tag": "idle", "position": [-1.5, 2.0], "components": [
            { "type": "EdgeCollider", "points": [[-0.4, 0], [0.4, 0]] },
            { "type": "ShapeRenderer", "color": "#ffffffff" } ],
          "children": [ { "name": "pieces", "active": false } ] },
        { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -3.0], [2.6, -3.0]] } ] },
        { "use": "Parts/goal", "name": "goal", "position": [1.8, 2.5] }
      ]
    }
    """;

    /// <summary>A stage with only a goal cup on a floor, to drop balls into.</summary>
    public const string GoalOnly = """
    {
      "name": "goal_only",
      "children": [
        { "use": "Parts/ball", "position": [-2.0, 3.0] },
        { "use": "Parts/mirror", "name": "mirror", "position": [2.0, 3.0] },
        { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -1.0], [2.6, -1.0]] } ] },
        { "use": "Parts/goal", "name": "goal", "position": [0, -1.0] }
      ]
    }
    """;

    /// <summary>The same stage with its root placed away from the middle, so world and local places differ.</summary>
    public static string Moved(string stage, float x, float y) =>
        "{ \"position\": [" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + y.ToString(System.Globalization.CultureInfo.InvariantCulture) + "], " + stage.TrimStart()[1..];

    public static Dictionary<int, string> Stages(params (int N, string Json)[] stages) => stages.ToDictionary(s => s.N, s => s.Json);
}

/// <summary>A painter that keeps the world lines it was asked to draw.</summary>
sealed class LinePainter(Vector2 screenSize) : IPainter
{
    bool _world;
    public readonly List<(Vector2 A, Vector2 B, Rgba Colour)> WorldLines = new();
    public Vector2 ScreenSize => screenSize;
    public void Clear(Rgba colour) { }
    public void BeginWorld(Vector2 cameraCentre, float orthographicSize) => _world = true;
    public void BeginScreen() => _world = false;
    public void FillCircle(Vector2 centre, float radius, Rgba colour) { }
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour) { }
    public void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour) { }
    public void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour) { if (_world) WorldLines.Add((a, b, colour)); }
    public void Glow(Vector2 centre, float radius, Rgba colour) { }
    public void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint) { }
    public string TextLanguage { get; set; } = "English";
    public void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void End() { }
}

/// <summary>Sound that only remembers what it was asked to play.</summary>
sealed class RecordingAudio : Tumblewick.Platform.Audio.IAudioOutput
{
    public readonly List<string> Played = new();
    /// <summary>Every start of music, in order (each starts its clip from the beginning).</summary>
    public readonly List<string> MusicStarts = new();
    /// <summary>The music sounding now, or null.</summary>
    public string? Music { get; private set; }
    public bool MusicLoops { get; private set; }
    public void Play(string clip, float volume = 1f) => Played.Add(clip);
    public void PlayMusic(string clip, bool loop)
    {
        Music = clip;
        MusicLoops = loop;
        MusicStarts.Add(clip);
    }
    public void StopMusic() => Music = null;
}
