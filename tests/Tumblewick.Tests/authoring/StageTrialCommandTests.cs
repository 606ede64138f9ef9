using Tumblewick.Authoring;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The authors' "try" command: what it says to a wrong argument, in one line and with no stack trace.</summary>
public class StageTrialCommandTests
{
    [Theory]
    [InlineData(new[] { "map_8.json", "50", "76" }, "no stage file ", "; a shipped stage is tried by its number: try 8 ...")]
    [InlineData(new[] { "elsewhere/lab.json", "50" }, "no stage file ", "lab.json")]
    [InlineData(new[] { "8", "50", "7x" }, "not a launch: 7x", "12+40")]
    [InlineData(new[] { "8", "1+2+3" }, "not a launch: 1+2+3", "")]
    [InlineData(new[] { "8", "swing=a" }, "not a launch: swing=a", "")]
    [InlineData(new[] { "eight" }, "not a stage: eight", "")]
    public void A_wrong_argument_is_one_line_and_plays_nothing(string[] args, string starts, string contains)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // a file named as the docs name it, in a folder that does not hold it
        using var folder = TempFolder.Make("try");
        args = args.Select(a => a.EndsWith(".json") ? Path.Combine(folder, a) : a).ToArray();
        int code = StageTrial.Run(args, new GameOptions(), output, errors);
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith(starts, line);
        Assert.Contains(contains, line);
    }
}
