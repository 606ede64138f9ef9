/*
 * Checks how the "installed" list travels from settings.json through CommandLine.Parse into the
 * game options, and how GDPRManager.IsAppInstalled answers from it. Bad entries or a bad list
 * become notes and parsing goes on, while the same setting given as an argument is refused with an
 * exception. The last test swaps in a failing IInstalledApps to check that an error reads as "not
 * installed".
 */
using Tumblewick.Platform.Device;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>Whether another app is installed: on the desktop, the apps listed in settings.json under "installed".</summary>
public class InstalledAppTests
{
    /// <summary>
    /// Stands in for a platform query that fails, passed to the game through GameOptions.Apps.
    /// </summary>
    sealed class BrokenPackageManager : IInstalledApps
    {
        public bool HasLaunchEntry(string packageId) => throw new InvalidOperationException("package manager gone");
    }

    [Fact]
    public void The_list_in_the_settings_file_answers_and_what_is_no_package_name_is_left_out_with_a_warning()
    {
        // Declared before the game, so it is disposed after it and the folder outlasts the running
        // game.
        using var data = TempFolder.Make("installed");
        var path = Path.Combine(data, CommandLine.SettingsFileName);
        File.WriteAllText(path, """{ "installed": ["com.example.marbles", 5, "not a name", "../etc", "org.example.tiles_2"] }""");
        var line = CommandLine.Parse(["--data", data]);
        Assert.Equal(new[] { "com.example.marbles", "org.example.tiles_2" }, line.Game.InstalledApps);
        // One note for each rejected entry: the number 5, the name with spaces and the path. The
        // two good names keep their order.
        Assert.Equal(3, line.Game.Notes.Count);
        Assert.All(line.Game.Notes, n => Assert.Contains("no package name", n));

        using var game = HeadlessGame.Start(line.Game with { LogToConsole = false });
        game.RunFrames(1);
        var gdpr = game.Manager<GDPRManager>();
        // a package, then whether it counts as installed
        var asked = new (string Package, bool Installed)[]
        {
            ("com.example.marbles", true),
            ("org.example.tiles_2", true),
            ("com.example.MARBLES", false),
            ("com.example.other", false),
            ("", false),
        };
        // Names match exactly, so a difference in case counts as another package, and an empty
        // name is simply not installed. The package is the failure message, to show which row
        // broke.
        foreach (var (package, installed) in asked)
            Assert.True(installed == gdpr.IsAppInstalled(package), package);
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// A lone string is not taken as a list of one: the list stays empty and a note says why.
    /// </summary>
    [Fact]
    public void A_list_is_set_in_the_settings_file_only_and_must_be_a_list()
    {
        using var data = TempFolder.Make("installed");
        File.WriteAllText(Path.Combine(data, CommandLine.SettingsFileName), """{ "installed": "com.example.marbles" }""");
        var line = CommandLine.Parse(["--data", data]);
        Assert.Empty(line.Game.InstalledApps);
        Assert.Contains(line.Game.Notes, n => n.Contains("\"installed\" wants a list of package names"));
        var refused = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--data", data, "--installed", "com.example.marbles"]));
        Assert.Contains("settings.json only", refused.Message);
    }

    [Fact]
    public void A_failed_query_is_logged_and_counts_as_not_installed()
    {
        using var game = HeadlessGame.Start(new GameOptions { Apps = new BrokenPackageManager() });
        game.RunFrames(1);
        Assert.False(game.Manager<GDPRManager>().IsAppInstalled("com.example.marbles"));
        // The log line is "exception" followed directly by the message, with no separator. Faults
        // stays empty because the error was handled inside the query.
        Assert.Contains("exceptionpackage manager gone", game.LogLines);
        Assert.Empty(game.Faults);
    }
}
