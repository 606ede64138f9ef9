using Tumblewick.Authoring;
using Tumblewick.Platform.Desktop;
using Tumblewick.Setup;

CommandLine options;
try { options = CommandLine.Parse(args); }
catch (ArgumentException e)
{
    if (e.Message.Length > 0) Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return e.Message.Length > 0 ? 2 : 0;
}

if (options.Verb == "solve") return StageSolver.Run(options.VerbArguments, options.Game);
if (options.Verb == "bench") return Benchmark.Run(options);
if (options.Verb is not null)
{
    Console.Error.WriteLine($"unknown command \"{options.Verb}\"");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var scene = GameHost.CreateScene(options.Game, out var log);
try
{
    var driver = options.Clicks.Count > 0 ? new ScriptedClicks(scene, options.Clicks) : (Tumblewick.Platform.IFrameDriver)scene;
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
    });
}
finally
{
    log.Dispose();
}
