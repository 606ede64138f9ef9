using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;

namespace Tumblewick.Setup;

/// <summary>Makes the game's scene from options: data folder, log, preferences, templates, services.</summary>
public static class GameHost
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public static GameScene CreateScene(GameOptions options, out GameLog log)
    {
        var data = options.DataFolder ?? GameOptions.DefaultDataFolder();
        Directory.CreateDirectory(data);
        log = new GameLog(Path.Combine(data, "tumblewick.log"), options.LogToConsole);
        var prefs = new PrefStore(data, log);
        var templates = new TemplateLibrary(ContentRoot, options.StageFolder, log);
        var clock = new DeviceClock(options.Now);
        var notifier = options.Notifier ?? new LoggedNotifier(log.Info);
        var services = new PlatformServices
        {
            Audio = options.Audio ?? new SilentAudio(), Device = options.Device(), Clock = clock,
            Notifications = new FileNotificationScheduler(data, clock, notifier, log.Warn),
        };
        var scene = new GameScene(new SceneSettings(log, prefs, templates, services, options.ScreenSize, options.Seed));
        GameSceneBuilder.Build(scene);
        return scene;
    }
}
