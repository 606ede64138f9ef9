using Tumblewick.Platform.Log;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// settings.json in the data folder takes the command line's names. Nothing in it stops the
/// game: what cannot be used is left out with a warning naming the file and the setting.
/// </summary>
public class SettingsFileTests
{
    /// <summary>A settings file, the language and seed the game ends up with, and words the warnings must hold.</summary>
    public sealed record Case(string Name, string File, string Language, int Seed, params string[] Says)
    {
        public override string ToString() => Name;
    }

    const int DefaultSeed = 20261222;

    public static TheoryData<Case> Files => new()
    {
        new("good", """{ "language": "Korean", "seed": 7 }""", "Korean", 7),
        new("unknown setting", """{ "nonsense": 1, "language": "Korean" }""", "Korean", DefaultSeed, "\"nonsense\" is not a setting"),
        new("duplicate", """{ "language": "French", "seed": 7, "language": "Korean" }""", "Korean", 7, "\"language\" is given twice"),
        new("wrong kinds", """{ "seed": "seven", "language": 5, "offline": "yes" }""", "English", DefaultSeed,
            "\"seed\" wants a whole number", "\"language\" wants text", "\"offline\" wants true or false"),
        new("bad values", """{ "window": "huge", "frames": -3, "seed": 1.5, "language": "Korean" }""", "Korean", DefaultSeed,
            "\"window\" wants a size", "\"frames\" wants a whole number", "\"seed\" wants a whole number"),
        new("data folder", """{ "data": "/somewhere/else", "seed": 7 }""", "English", 7, "\"data\" is ignored"),
        new("trailing comma and comment", "{ \"seed\": 7, // mine\n }", "English", 7),
        new("not JSON", "{ broken", "English", DefaultSeed, "cannot be read"),
        new("not an object", "[ \"language\", \"Korean\" ]", "English", DefaultSeed, "not a JSON object"),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Bad_settings_are_left_out_with_a_warning_naming_the_file_and_the_setting(Case c)
    {
        using var data = TempFolder.Make("settings");
        var path = Path.Combine(data, "settings.json");
        File.WriteAllText(path, c.File);
        var line = CommandLine.Parse(new[] { "--data", data });
        Assert.Equal(c.Language, line.Game.Language);
        Assert.Equal(c.Seed, line.Game.Seed);
        Assert.True(line.Game.NetworkReachable);
        Assert.Equal(c.Says.Length, line.Game.Notes.Count);
        foreach (var says in c.Says)
            Assert.Contains(line.Game.Notes, n => n.StartsWith($"settings file {path}") && n.Contains(says));

        // and the warnings reach the game's log
        using var game = HeadlessGame.Start(line.Game with { LogToConsole = false });
        foreach (var note in line.Game.Notes) Assert.Contains(GameLog.WarningMark + note, game.LogLines);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_opened_is_ignored()
    {
        using var data = TempFolder.Make("settings");
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        var line = CommandLine.Parse(new[] { "--data", data, "--seed", "3" });
        Assert.Equal(3, line.Game.Seed);
        Assert.Contains(line.Game.Notes, n => n.Contains("settings.json") && n.Contains("cannot be read"));
    }

    [Fact]
    public void The_command_line_still_refuses_what_it_cannot_take()
    {
        using var data = TempFolder.Make("settings");
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "nonsense": 1 }""");
        Assert.Contains("unknown option --nonsense", Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--data", data, "--nonsense", "1" })).Message);
        Assert.Contains("--stages wants a folder name", Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--data", data, "--stages", "" })).Message);
        // the file's unknown name alone does not stop anything
        Assert.Single(CommandLine.Parse(new[] { "--data", data }).Game.Notes);
    }
}
