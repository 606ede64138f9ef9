using System.Numerics;
using Tumblewick.Platform.Headless;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Setup;

/// <summary>
/// The whole game with no window: the scene the window shows, run frame by frame by the caller.
/// Checks and tools drive the game through this, as a player would: keys, button presses, time.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly HeadlessRunner _runner;
    readonly GameLog _log;
    bool _disposed;
    string? _ownFolder; // a temporary data folder this run made for itself, removed on dispose

    public GameScene Scene { get; }
    public GameOptions Options { get; }

    HeadlessGame(GameOptions options)
    {
        Options = options;
        Scene = GameHost.CreateScene(options, out _log);
        _runner = new HeadlessRunner(Scene);
    }

    /// <summary>Starts the game; by default in a fresh temporary data folder (gone again after Dispose), quiet on the console.</summary>
    public static HeadlessGame Start(GameOptions? options = null)
    {
        options ??= new GameOptions();
        string? own = null;
        if (options.DataFolder is null)
        {
            own = Path.Combine(Path.GetTempPath(), "tumblewick-" + Guid.NewGuid().ToString("N"));
            options = options with { DataFolder = own, LogToConsole = false };
        }
        return new HeadlessGame(options) { _ownFolder = own };
    }

    public PrefStore Prefs => Scene.Prefs;
    public IReadOnlyList<string> LogLines => _log.Lines;
    /// <summary>Game code that threw during this run (stopped and logged, play went on).</summary>
    public IReadOnlyList<string> Faults => _log.Faults;
    public long Frames => _runner.Frames;
    public long Steps => Scene.Clock.StepCount;

    /// <summary>A scene singleton of this game (and this game made current for the calls that follow).</summary>
    public T Manager<T>() where T : Singleton<T>
    {
        Scene.MakeCurrent();
        return Singleton<T>.Instance ?? throw new InvalidOperationException($"{typeof(T).Name} is not in the scene");
    }

    /// <summary>
    /// Runs game code with this game's scene current, as a piece of a frame: what it changed in
    /// the preferences is written as at the frame's end.
    /// </summary>
    public void Do(Action action)
    {
        Scene.MakeCurrent();
        action();
        Scene.Prefs.Save();
    }

    public void RunFrames(int count) => _runner.RunFrames(count);

    public void RunSeconds(double realSeconds) => _runner.RunFrames((int)Math.Round(realSeconds / HeadlessRunner.FrameSeconds));

    /// <summary>Runs frames until the given number of physics steps more have run (stops after a frame).</summary>
    public void RunSteps(int steps)
    {
        long until = Steps + steps;
        int guard = 0;
        while (Steps < until && guard++ < steps * 10 + 100) _runner.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, at most a number of frames; true when it held.</summary>
    public bool RunUntilWithinFrames(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            _runner.RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, for answers that come from outside (the server, the
    /// advert network). While an exchange or an advert load is on its way it waits for its answer,
    /// however long the machine takes: each ends by itself, answered or failed at its limit, so the answer arriving
    /// is what ends the wait, not a count of frames or seconds that a busy machine may not beat.
    /// Frames that run with nothing on its way count against <paramref name="idleGameSeconds"/> of
    /// the game's own clock (60 frames each), which is what a condition that no answer brings gets.
    /// Each frame is an ordinary 1/60 s of game time, however long the wait between them.
    /// </summary>
    public bool RunUntilAnswered(Func<bool> condition, double idleGameSeconds = 5)
    {
        var mainLoop = Scene.Services.MainLoop;
        var http = Scene.Services.Http;
        int idleFrames = (int)Math.Ceiling(idleGameSeconds * 60);
        // only against a hang of the game itself: an exchange on the web clock ends at its limit
        var stuck = DateTime.UtcNow + StuckExchange;
        while (true)
        {
            if (condition()) return true;
            if (mainLoop.Count == 0 && (http.Outstanding > 0 || Scene.Services.Adverts is Platform.Time.IWorksInBackground { Busy: true }))
            {
                if (DateTime.UtcNow > stuck) return false;
                mainLoop.WaitForWork(TimeSpan.FromMilliseconds(50));
            }
            else if (mainLoop.Count == 0 && idleFrames-- <= 0) return false;
            _runner.RunFrame();
        }
    }

    /// <summary>How long <see cref="RunUntilAnswered"/> waits on exchanges that neither answer nor fail before it gives up.</summary>
    static readonly TimeSpan StuckExchange = TimeSpan.FromMinutes(2);

    /// <summary>Runs frames until no exchange is on its way and every answer that came has been handled.</summary>
    public bool RunUntilSettled() => RunUntilAnswered(() => Scene.Services.Http.Outstanding == 0 && Scene.Services.MainLoop.Count == 0
        && Scene.Services.Adverts is not Platform.Time.IWorksInBackground { Busy: true });

    /// <summary>Types text as the keyboard would ('\b' a backspace, '\r' the enter key), delivered at the next frame.</summary>
    public void Type(string text) => _runner.QueueTyping(text);

    public void KeyDown(Key key) => _runner.Queue(new KeyEdge(key, true));
    public void KeyUp(Key key) => _runner.Queue(new KeyEdge(key, false));

    /// <summary>A key going down and up within the next frame.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>A game pad's button going down or up, as the key it reaches the game as (B is the back key).</summary>
    public void Pad(PadButton button, bool down) => _runner.Queue(new KeyEdge(PadButtons.KeyOf(button), down));

    /// <summary>The name of the button with the keyboard's and pad's focus, or null.</summary>
    public string? FocusedButton => Scene.Ui.Focus.Focused?.Object.Name;

    /// <summary>
    /// Presses a pointer on the middle of an interface object, as a finger would (covered buttons
    /// stay unpressed). Pointer 0 is the mouse; give other numbers for more fingers at once.
    /// </summary>
    public void Press(string name, int pointer = PointerEdge.Mouse) => _runner.Queue(new PointerEdge(CentreOf(name), true, pointer));
    public void Release(string name, int pointer = PointerEdge.Mouse) => _runner.Queue(new PointerEdge(CentreOf(name), false, pointer));

    /// <summary>A press and release on a button, each in its own frame.</summary>
    public void Click(string name, int pointer = PointerEdge.Mouse)
    {
        Press(name, pointer);
        _runner.RunFrame();
        Release(name, pointer);
        _runner.RunFrame();
    }

    Vector2 CentreOf(string name)
    {
        var o = Find(name) ?? throw new ArgumentException($"no object named {name}");
        return Scene.Ui.Bounds(o).Centre;
    }

    public SceneObject? Find(string name) => Scene.Find(name);

    public int DrawCalls() => _runner.Draw(Scene.ScreenSize).Calls;

    public IReadOnlyList<string> DrawnTexts() => _runner.Draw(Scene.ScreenSize).Texts.ToArray();

    public void LoseFocus() => Scene.FocusChanged(false);
    public void RegainFocus() => Scene.FocusChanged(true);
    /// <summary>Leaves the game as the player would; returns once its last save is on disk.</summary>
    public void Quit()
    {
        Scene.Quit();
        Prefs.WaitForWrites();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.Services.Http.Dispose();
        (Scene.Services.Adverts as IDisposable)?.Dispose();
        Prefs.WaitForWrites();
        _log.Dispose();
        GameScene.ClearCurrent(Scene);
        if (_ownFolder is not null)
            try { Directory.Delete(_ownFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!Options.FaultsAllowed && _log.Faults is { Count: > 0 } faults)
            throw new GameFaultException(faults);
    }
}

/// <summary>A headless run in which game code threw: play went on, but the game has a fault.</summary>
public sealed class GameFaultException(IReadOnlyList<string> faults)
    : Exception("the game logged faults during the run:\n  " + string.Join("\n  ", faults));
