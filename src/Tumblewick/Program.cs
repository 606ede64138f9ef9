using Tumblewick.Authoring;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Screens;
using Tumblewick.Setup;

CommandLine options;
try { options = CommandLine.Parse(args); }
catch (ArgumentException e)
{
    if (e.Message.Length > 0) Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return e.Message.Length > 0 ? 2 : 0;
}

try
{
    return Run(options);
}
catch (DataFolderException e)
{
    // the game cannot start without a place for its data: say why, with no stack trace
    Console.Error.WriteLine($"Tumblewick cannot start: {e.Message}");
    return 2;
}

static int Run(CommandLine options)
{
    if (options.Verb == "solve") return StageSolver.Run(options.VerbArguments, options.Game);
    if (options.Verb == "try") return StageTrial.Run(options.VerbArguments, options.Game);
    if (options.Verb == "bench") return Benchmark.Run(options.Game);
    if (options.Verb is not null)
    {
        Console.Error.WriteLine($"unknown command \"{options.Verb}\"");
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    // The window plays sound; the headless verbs above stay silent. The scene makes the log, so the
    // sound's few lines find it once it exists.
    GameLog? gameLog = null;
    var audio = new MonoGameAudio(Path.Combine(GameHost.ContentRoot, "sounds"), line => gameLog?.Warn(line));
    // The window is the developers' phone: its Escape is the back key, its browser opens the links,
    // it reaches the publisher's server and has the desktop's clipboard.
    var scene = GameHost.CreateScene(options.Game with { Audio = audio, IsDevelopmentHost = true, Shell = new DesktopShell(), Web = true, Clipboard = new DesktopClipboard() }, out var log);
    gameLog = log;
    if (options.ShowFrameRate) FrameRateOverlay.ShowIn(scene);
    try
    {
        var driver = options.Clicks.Count > 0 || options.Keys.Count > 0 ? new ScriptedClicks(scene, options.Clicks, options.Keys) : (Tumblewick.Platform.IFrameDriver)scene;
        return DesktopHost.Run(driver, new DesktopOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            FullScreen = options.FullScreen,
            ScreenWidth = (int)options.Game.ScreenSize.X,
            ScreenHeight = (int)options.Game.ScreenSize.Y,
            ExitAfterFrames = options.ExitAfterFrames,
            ScreenshotPath = options.ScreenshotPath,
            Log = (message, warning) => { if (warning) log.Warn(message); else log.Info(message); },
            Display = scene.Services.Display,
        });
    }
    finally
    {
        // the last save reaches the disk before the process ends
        scene.Prefs.WaitForWrites();
        audio.Dispose();
        log.Dispose();
    }
}
