using Tumblewick.Platform;
using Tumblewick.Platform.Ads.House;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// Opens the game in its window. Building the scene and running its start-up take about as
/// long as opening the window and its graphics device, so the scene is made on a worker
/// thread meanwhile (the round shapes' pixels and the sound system too), and the first frame
/// waits only for the slower of the two.
/// </summary>
public static class GameWindow
{
    sealed record Started(IFrameDriver Driver, GameScene Scene, GameLog Log);

    /// <param name="play">What drives the scene instead of the player alone (the benchmark's player, which starts on its own stage).</param>
    /// <param name="meter">Times the frames and closes the window when it has measured enough.</param>
    /// <param name="looks">Compares what the window shows with the frame drawn whole, every few frames.</param>
    public static int Run(CommandLine options, Func<GameScene, IFrameDriver>? play = null, FrameMeter? meter = null, bool vsync = true, LookCheck? looks = null)
    {
        // opening the sound device takes a while: on a worker, alongside the window's own opening
        var soundStarting = Task.Run(DesktopHost.StartSound);
        // the network stack is built and the first exchanges sent once the first frame is on show,
        // not while the window, the scene and the first frame compete for the processor
        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // What the start-up made and dropped (the shapes' pixels once uploaded, the files it read)
        // would stay in memory for the whole game, as steady play allocates next to nothing and
        // so never collects: it is collected once, with the first frame on show, and given back.
        firstFrameShown.Task.ContinueWith(_ => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true), TaskScheduler.Default);
        // a data folder that can never be one stops the game before a window opens
        DataFolder.Check(options.Game.DataFolder ?? GameOptions.DefaultDataFolder());
        SoftTextures.Prepare();
        // The window plays sound; the headless verbs stay silent. The scene makes the log, so the
        // sound's few lines find it once it exists.
        GameLog? gameLog = null;
        var audio = new MonoGameAudio(Path.Combine(GameHost.ContentRoot, "sounds"), line => Volatile.Read(ref gameLog)?.Warn(line));
        // The window also shows reminders that fall due on the desktop's notification service.
        var notifier = new NotifySend(line => Volatile.Read(ref gameLog)?.Warn(line));
        // The window paces itself by what the game asks of the display, from the first frame on.
        var display = new DisplaySettings();
        // The window is the developers' phone: its Escape is the back key, its browser opens the
        // links, it has the desktop's clipboard, and its house adverts and more-games catalogue come
        // from the publisher's server. A player meets the intro; the benchmark's player goes
        // straight to its stage.
        var server = options.Game.Server;
        var game = options.Game with
        {
            Audio = audio, Notifier = notifier, Display = display, IsDevelopmentHost = true, Shell = new DesktopShell(),
            Web = true, Clipboard = new DesktopClipboard(),
            SkipIntro = play is not null && options.Game.SkipIntro,
            Adverts = (device, adLog) => new HouseAdNetwork(server, () => device.NetworkReachable, adLog),
        };
        var starting = Task.Run(() =>
        {
            var scene = GameHost.CreateScene(game, out var log);
            Volatile.Write(ref gameLog, log);
            scene.Services.Http.HoldUntil(firstFrameShown.Task);
            // the start-up below starts the music: the sound must be on by then
            if (soundStarting.GetAwaiter().GetResult() is { } noSound) log.Warn(noSound);
            if (options.ShowFrameRate) FrameRateOverlay.ShowIn(scene);
            scene.StartUp();
            Play.Hints.StageBands.WarmUp();
            IFrameDriver driver = play?.Invoke(scene)
                ?? (options.Clicks.Count > 0 || options.Keys.Count > 0 ? new ScriptedClicks(scene, options.Clicks, options.Keys) : scene);
            GameScene.ClearCurrent(scene); // the main thread runs it from here on
            return new Started(driver, scene, log);
        });
        try
        {
            return DesktopHost.Run(new StartingDriver(() => starting.GetAwaiter().GetResult().Driver), new DesktopOptions
            {
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                FullScreen = options.FullScreen,
                ScreenWidth = (int)options.Game.ScreenSize.X,
                ScreenHeight = (int)options.Game.ScreenSize.Y,
                ExitAfterFrames = options.ExitAfterFrames,
                ScreenshotPath = options.ScreenshotPath,
                VSync = vsync,
                Meter = meter,
                Looks = looks,
                Display = display,
                FirstFrameShown = () => firstFrameShown.TrySetResult(),
                Log = (message, warning) => WhenStarted(starting, log => { if (warning) log.Warn(message); else log.Info(message); }),
            });
        }
        finally
        {
            // a window that could not open returns before the scene is made: let it finish, then close up
            try { starting.Wait(); } catch (AggregateException) { }
            firstFrameShown.TrySetResult();
            // the last save reaches the disk before the process ends
            if (starting.IsCompletedSuccessfully)
            {
                starting.Result.Scene.Prefs.WaitForWrites();
                (starting.Result.Scene.Services.Adverts as IDisposable)?.Dispose();
                starting.Result.Scene.Services.Http.Dispose();
            }
            audio.Dispose();
            if (starting.IsCompletedSuccessfully) starting.Result.Log.Dispose();
        }
    }

    /// <summary>The window's own messages go to the game's log, once there is one.</summary>
    static void WhenStarted(Task<Started> starting, Action<GameLog> write)
    {
        if (starting.IsCompletedSuccessfully) write(starting.Result.Log);
        else starting.ContinueWith(t => { if (t.IsCompletedSuccessfully) write(t.Result.Log); }, TaskScheduler.Default);
    }
}
