using System.Numerics;
using System.Text.Json.Nodes;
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

    /// <param name="dataFolder">a data folder the test has filled itself; a fresh one by default</param>
    public TestGame(Dictionary<int, string>? stages = null, Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null, int frames = 1, GameOptions? options = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? TempFolder.Make("test");
        if (ints is not null || strings is not null) WritePrefs(DataFolder, ints, strings);
        if (stages is not null)
        {
            StageFolder = Path.Combine(DataFolder, "stages");
            Directory.CreateDirectory(StageFolder);
            foreach (var (n, json) in stages) File.WriteAllText(Path.Combine(StageFolder, $"map_{n}.json"), json);
        }
        Game = HeadlessGame.Start((options ?? new GameOptions()) with { DataFolder = DataFolder, StageFolder = StageFolder, LogToConsole = false });
        if (frames > 0) Game.RunFrames(frames);
    }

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

    /// <summary>Runs until the condition holds (at most the given seconds of real time).</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 5) => Game.RunUntil(condition, (int)(seconds * 60));

    public int SecondsToFrames(double gameSeconds) => (int)Math.Ceiling(gameSeconds / UIManager.PlaySpeed * 60);

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

static class TempFolder
{
    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string Make(string kind)
    {
        var d = Path.Combine(Path.GetTempPath(), $"tumblewick-{kind}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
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

    public static Dictionary<int, string> Stages(params (int N, string Json)[] stages) => stages.ToDictionary(s => s.N, s => s.Json);
}

/// <summary>Sound that only remembers what it was asked to play.</summary>
sealed class RecordingAudio : Tumblewick.Platform.Audio.IAudioOutput
{
    public readonly List<string> Played = new();
    public void Play(string clip, float volume = 1f) => Played.Add(clip);
    public void PlayMusic(string clip, bool loop) { }
    public void StopMusic() { }
}
