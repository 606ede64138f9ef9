/*
 * Turns the command line into one run of the program and its exit code. Parsing comes first, and a
 * failure there ends the run with the usage text. Run then hands the options to the tool whose
 * verb matches, or to the game window when there is no verb, and a DataFolderException thrown on
 * the way becomes exit code 2.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Device;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

CommandLine options;
try { options = CommandLine.Parse(args); }
catch (ArgumentException e)
{
    // An exception with an empty message prints the usage alone and exits with 0; with a message,
    // that comes first and the code is 2.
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
    if (options.Verb == "audit") return StageAudit.Run(options.VerbArguments, options.Game);
    if (options.Verb == TrialWorkers.Verb) return TrialWorkers.Serve(options.Game);
    if (options.Verb == "windows") return StageWindows.Run(options.VerbArguments, options.Game);
    if (options.Verb == "try") return StageTrial.Run(options.VerbArguments, options.Game);
    if (options.Verb == "bench") return Benchmark.Run(options);
    if (options.Verb == "compare") return PictureCompare.Run(options.VerbArguments);
    if (options.Verb == "reminders")
        return ReminderList.Run(options.Game.DataFolder ?? GameOptions.DefaultDataFolder(), new DeviceClock(options.Game.Now), Console.Out, Console.Error);
    if (options.Verb is not null)
    {
        Console.Error.WriteLine($"unknown command \"{options.Verb}\"");
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
    return GameWindow.Run(options);
}
