using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class OptionsTests
{
    static TempDir Folder() => TempFolder.Make("opts");

    [Fact]
    public void Options_come_from_the_command_line_over_the_settings_file()
    {
        using var data = Folder();
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "language": "Korean", "offline": true, "window": "400x800", "seed": 7, "server": "http://tumblewick.test:8080" }""");
        var o = CommandLine.Parse(new[] { "--data", data, "--window", "600x1300", "--frames", "5", "--screenshot", "x.png", "--click", "btn@10+30", "--screen", "1080x1920",
            "--key", "tab@12", "--key", "PadB@20+3", "--key", "PadStart@30" });
        Assert.Equal(data, o.Game.DataFolder);
        Assert.Equal("Korean", o.Game.Language);
        Assert.False(o.Game.NetworkReachable);
        Assert.Equal(7, o.Game.Seed);
        Assert.Equal(new Uri("http://tumblewick.test:8080"), o.Game.Server);
        Assert.Equal((600, 1300), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(5, o.ExitAfterFrames);
        Assert.Equal("x.png", o.ScreenshotPath);
        Assert.Equal(new Vector2(1080, 1920), o.Game.ScreenSize);
        Assert.Equal(("btn", 10, 30), o.Clicks.Single());
        // a pad's B is pressed as the back key it is
        Assert.Equal(new[] { (Key.Tab, 12, 1), (Key.Escape, 20, 3), (Key.PadStart, 30, 1) }, o.Keys);
    }

    [Theory]
    [InlineData("--verbose")]
    [InlineData("--offline")]
    [InlineData("--fps")]
    [InlineData("--fullscreen")]
    public void A_switch_anywhere_leaves_the_next_option_alone(string flag)
    {
        using var data = Folder();
        foreach (var args in new[] { new[] { flag, "--data", data, "--frames", "9" }, new[] { "--data", data, "--frames", "9", flag } })
        {
            var o = CommandLine.Parse(args);
            Assert.Equal(data, o.Game.DataFolder);
            Assert.Equal(9, o.ExitAfterFrames);
        }
        var verbose = CommandLine.Parse(new[] { "--data", data, flag, "--seed", "4" });
        Assert.Equal(4, verbose.Game.Seed);
        Assert.Equal(flag == "--verbose", verbose.Game.Verbose);
    }

    [Theory]
    [InlineData("--nonsense", "1")]
    [InlineData("--window", "huge")]
    [InlineData("--frames", "-3")]
    [InlineData("--click", "btn")]
    [InlineData("--key", "Banana@3")]
    [InlineData("--key", "7@3")]
    [InlineData("--key", "PadZ@3")]
    [InlineData("--server", "ftp://tumblewick.test/")]
    [InlineData("--server", "127.0.0.1:33364")]
    public void Bad_options_are_refused_with_a_message(string name, string value)
    {
        using var data = Folder();
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--data", data, name, value }));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_ignored()
    {
        using var data = Folder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ broken");
        var o = CommandLine.Parse(new[] { "--data", data });
        Assert.Equal("English", o.Game.Language);
    }

    [Theory]
    [InlineData(null, null, "http://127.0.0.1:33364/")]
    [InlineData("https://games.example.test", null, "https://games.example.test/")]
    [InlineData("http://10.0.0.5:8080", "http://192.0.2.1:9000", "http://192.0.2.1:9000/")]
    [InlineData(null, "ftp://games.example.test", null)]
    [InlineData(null, "games.example.test", null)]
    [InlineData(null, "http://user:secret@games.example.test", null)]
    public void The_server_comes_from_the_settings_file_or_the_command_line_and_must_be_http(string? inFile, string? onCommandLine, string? expected)
    {
        using var data = Folder();
        if (inFile is not null) File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "server": "{{inFile}}" }""");
        string[] args = onCommandLine is null ? ["--data", data] : ["--data", data, "--server", onCommandLine];
        if (expected is null)
        {
            Assert.Contains("--server", Assert.Throws<ArgumentException>(() => CommandLine.Parse(args)).Message);
            return;
        }
        Assert.Equal(new Uri(expected), CommandLine.Parse(args).Game.Server);
    }
}

public class LongSessionTests
{
    [Fact]
    public void A_long_session_of_random_play_across_the_stages_fails_nowhere()
    {
        using var t = new TestGame(ints: new() { ["life"] = 30, ["stagenum"] = 1 });
        var random = new Random(12345);
        bool held = false;
        var visited = new HashSet<int>();
        for (int frame = 0; frame < 20000; frame++)
        {
            visited.Add(t.Stages.stagenum);
            if (frame % 40 == 0)
            {
                if (held) t.Game.KeyUp(Tumblewick.Platform.Input.Key.Space);
                else t.Game.KeyDown(Tumblewick.Platform.Input.Key.Space);
                held = !held;
                if (random.Next(3) == 0) frame += random.Next(60);
            }
            switch (t.Ui.is_popup)
            {
                case Popup.StageSuccess: t.Game.Do(() => t.Ui.go_next_btn()); break;
                case Popup.GameOver: t.Game.Do(() => { t.Gm.f_life_plus_sponsor(); t.Ui.go_prev_btn(); }); break;
            }
            if (frame % 3000 == 2999) t.Game.Do(() => { t.Stages.stagenum = random.Next(1, 13); t.Ui.go_next_btn(); });
            t.Game.RunFrames(1);
        }
        Assert.DoesNotContain(t.Log, l => l.Contains("failed"));
        Assert.True(visited.Count >= 5, $"only visited {visited.Count} stages");
        Assert.Equal(t.Gm.life, t.Game.Prefs.GetInt("life"));
    }
}
