/*
 * Turns one GameOptions into a built scene, in an order where each step feeds the next. The data
 * folder decides where the log and preferences go, the log is handed to the parts made after it,
 * and the web requests and the scene share one main-loop queue. GameSceneBuilder then fills the
 * scene, which already carries the settings and services. A null data folder means a run without
 * saving, and each step that takes it must allow for that.
 */
using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Net;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;
using Tumblewick.Platform.Time;

namespace Tumblewick.Setup;

/// <summary>
/// Makes the game's scene from options: data folder, log, preferences, templates, services.
/// Throws <see cref="DataFolderException"/> when the data folder cannot be used at all.
/// </summary>
public static class GameHost
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// A refused folder throws before log is assigned, so the caller has no log to report it in.
    /// </summary>
    public static GameScene CreateScene(GameOptions options, out GameLog log)
    {
        var data = DataFolder.Prepare(options.DataFolder ?? GameOptions.DefaultDataFolder(), out var notSaving);
        // Without a data folder the log gets a null path instead of a file name.
        log = new GameLog(data is null ? null : Path.Combine(data, "tumblewick.log"), options.LogToConsole, options.Verbose, options.Console);
        foreach (var note in options.Notes) log.Warn(note);
        // Prepare sets notSaving whenever it returns null, which is what makes the null-forgiving
        // mark hold here.
        var prefs = data is null ? PrefStore.Unsaved(log, notSaving!) : new PrefStore(data, log);
        var templates = new TemplateLibrary(ContentRoot, options.StageFolder, log);
        var device = options.Device();
        var clock = new DeviceClock(options.Now);
        var notifier = options.Notifier ?? new LoggedNotifier(log.Notice);
        var mainLoop = new MainLoopQueue();
        var http = new WebRequests(mainLoop, options.ServerTimeLimit, options.WebClock);
        var services = new PlatformServices
        {
            Audio = options.Audio ?? new SilentAudio(), Device = device, Clock = clock, Shell = options.Shell ?? new NoShell(),
            Apps = options.Apps ?? new InstalledAppList(options.InstalledApps),
            Adverts = options.Adverts?.Invoke(device, log) ?? new NoAdNetwork(),
            Notifications = new FileNotificationScheduler(data, clock, notifier, log.Warn),
            Display = options.Display ?? new DisplaySettings(),
            MainLoop = mainLoop,
            Server = options.Server,
            Store = options.Store,
            Http = http,
            Games = new ServerGamesService(http, options.Server, log),
            Web = new WebClient(options.Web, device, http), DataFolder = data, Clipboard = options.Clipboard ?? new NoClipboard(),
        };
        var scene = new GameScene(new SceneSettings(log, prefs, templates, services, options.ScreenSize, options.Seed));
        GameSceneBuilder.Build(scene, options.SkipIntro);
        // Must follow Build, which fills the scene; if Instance is still null, the code is dropped
        // silently.
        if (options.Replay is { } code) Screens.ReplayWatch.Instance?.PlayWhenReady(code);
        return scene;
    }
}
