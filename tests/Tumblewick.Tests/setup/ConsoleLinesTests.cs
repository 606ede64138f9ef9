using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// What a first run prints: the log file keeps every line in the game's own words; the console
/// shows the warnings and the lines a person acts on, and everything when the run is verbose.
/// </summary>
public class ConsoleLinesTests
{
    static (string[] Console, string[] File, string[] Lines) FirstRun(bool verbose)
    {
        using var folder = TempFolder.Make("console");
        var console = new StringWriter();
        string[] lines;
        using (var game = HeadlessGame.Start(new GameOptions
               {
                   DataFolder = folder, LogToConsole = true, Verbose = verbose, Console = console, Server = TestGame.Nowhere(),
               }))
        {
            game.RunFrames(240); // past the intro, with the failed fetches answered
            Assert.True(game.RunUntilSettled());
            lines = game.LogLines.ToArray();
        }
        var file = File.ReadAllLines(Path.Combine(folder, "tumblewick.log")).Select(l => l[24..]).ToArray(); // after the time stamp
        return (console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), file, lines);
    }

    [Fact]
    public void The_console_of_a_first_run_holds_warnings_and_notices_only_and_the_log_file_keeps_every_word()
    {
        var (console, file, lines) = FirstRun(verbose: false);
        Assert.Equal(lines, file);
        // the debugging words of the game's services stay in the file exactly as they are
        Assert.Contains("fail to set image : gotit1", file);
        Assert.Contains("reset time stamp", file);
        Assert.All(console, l => Assert.True(l.StartsWith("WARNING: ") || !l.Any(c => c is '#' or '@'), l));
        Assert.DoesNotContain(console, l => l.StartsWith("fail to set image") || l == "@@@" || l == "reset time stamp" || l.StartsWith("#####") || l.StartsWith("12"));
        Assert.True(console.Length < 5, string.Join("\n", console));
    }

    [Fact]
    public void A_verbose_run_shows_every_line_on_the_console()
    {
        var (console, file, lines) = FirstRun(verbose: true);
        Assert.Equal(lines, console);
        Assert.Equal(lines, file);
    }
}
