using Tumblewick.Platform;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;

namespace Tumblewick.Setup;

/// <summary>
/// Opens the game in its window. Building the scene and running its start-up take about as
/// long as opening the window and its graphics device, so the scene is made on a worker
/// thread meanwhile (the round shapes' pixels too), and the first frame waits only for the
/// slower of the two.
/// </summary>
public static class GameWindow
{
    sealed record Started(IFrameDriver Driver, GameLog Log);

    /// <param name="play">What drives the scene instead of the player alone (scripted clicks, the benchmark's player).</param>
    /// <param name="meter">Times the frames and closes the window when it has measured enough.</param>
    public static int Run(CommandLine options, Func<GameScene, IFrameDriver>? play = null, FrameMeter? meter = null, bool vsync = true)
    {
        SoftTextures.Prepare();
        var starting = Task.Run(() =>
        {
            var scene = GameHost.CreateScene(options.Game, out var log);
            scene.StartUp();
            IFrameDriver driver = play?.Invoke(scene)
                ?? (options.Clicks.Count > 0 ? new ScriptedClicks(scene, options.Clicks) : scene);
            GameScene.ClearCurrent(scene); // the main thread runs it from here on
            return new Started(driver, log);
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
                Log = (message, warning) => WhenStarted(starting, log => { if (warning) log.Warn(message); else log.Info(message); }),
            });
        }
        finally
        {
            // a window that could not open returns before the scene is made: let it finish, then close its log
            try { starting.Wait(); } catch (AggregateException) { }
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
