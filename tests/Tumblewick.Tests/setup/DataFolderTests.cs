using System.Diagnostics;
using Tumblewick.Platform.Log;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// A data folder that cannot be used never gives a stack trace: a wrong path stops the game
/// with one clear line, and a folder or file the machine will not let the game use leaves it
/// playing without saving, with a notice on screen.
/// </summary>
public class DataFolderTests
{
    static HeadlessGame Start(string data) => HeadlessGame.Start(new GameOptions { DataFolder = data, LogToConsole = false });

    [Theory]
    [InlineData("a file", "is a file")]
    [InlineData("", "empty name")]
    [InlineData("   ", "empty name")]
    public void A_wrong_path_is_refused_with_a_clear_message(string kind, string says)
    {
        using var folder = TempFolder.Make("data");
        var data = kind == "a file" ? Path.Combine(folder, "progress.txt") : kind;
        if (kind == "a file") File.WriteAllText(data, "the player's own file");
        var e = Assert.Throws<DataFolderException>(() => Start(data));
        Assert.Contains(says, e.Message);
        if (kind == "a file")
        {
            Assert.Contains(data, e.Message);
            Assert.Equal("the player's own file", File.ReadAllText(data));
        }
    }

    public static TheoryData<string> Unusable => new() { "cannot be made", "preferences cannot be read" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_or_file_the_game_may_not_use_plays_on_without_saving_and_says_so(string kind)
    {
        using var root = TempFolder.Make("data");
        string data;
        if (kind == "cannot be made")
        {
            // a folder below a file can never be made, whoever runs the game
            File.WriteAllText(Path.Combine(root, "file"), "");
            data = Path.Combine(root, "file", "Tumblewick");
        }
        else
        {
            // stands in for a file without read permission (the checks may run with every permission):
            // either way reading it fails, and it must be left exactly as it is
            data = root;
            Directory.CreateDirectory(Path.Combine(data, "prefs.json"));
            File.WriteAllText(Path.Combine(data, "prefs.json", "inside"), "kept");
        }
        using var game = Start(data);
        game.RunFrames(3);
        Assert.Contains(game.LogLines, l => l.StartsWith(GameLog.WarningMark + "progress will not be saved: ") && l.Contains(kind == "cannot be made" ? data : "prefs.json"));
        Assert.Contains("setdone", game.LogLines);
        Assert.True(game.Find("save_notice")!.ActiveSelf);
        Assert.Contains(SaveNotice.Text, game.DrawnTexts());

        // play goes on and nothing is written anywhere
        game.Do(() => game.Manager<Play.GameManager>().f_life_plus_multi(3));
        game.RunFrames(3);
        game.Quit();
        Assert.Equal(4, game.Manager<Play.GameManager>().life);
        if (kind == "cannot be made") Assert.False(Directory.Exists(data));
        else
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(data, "prefs.json", "inside")));
            Assert.Empty(Directory.GetFiles(data, "prefs*"));
        }
    }

    [Fact]
    public void A_usable_folder_shows_no_notice()
    {
        using var t = new TestGame();
        Assert.False(t.Game.Find("save_notice")!.ActiveSelf);
        Assert.DoesNotContain(SaveNotice.Text, t.Game.DrawnTexts());
    }

    [Fact]
    public void The_game_itself_exits_with_one_clear_line_and_no_stack_trace()
    {
        using var folder = TempFolder.Make("data");
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        foreach (var (data, says) in new[] { (file, "is a file"), ("", "--data wants a folder name") })
        {
            var (code, output) = RunGame("--data", data, "--frames", "1");
            Assert.Equal(2, code);
            Assert.Contains(says, output);
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("Exception", output);
        }
    }

    static (int Code, string Output) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return (p.ExitCode, stdout + stderr.Result);
    }
}
