/*
 * Follows a running game while its stage file is overwritten on disk: a good save swaps the stage,
 * a broken one leaves none loaded and shows the reason, and the next good one recovers. Each save
 * is followed by 40 frames, in which the reloader has to notice it, and the steps build on each
 * other in one game.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Tests;

public class StageReloadTests
{
    /// <summary>
    /// Each call in a test needs a larger secondsLater than the one before, so that the stamps keep
    /// moving forward (5, 10, 15).
    /// </summary>
    static void Save(TestGame t, string json, int secondsLater)
    {
        var file = Path.Combine(t.StageFolder!, "map_1.json");
        File.WriteAllText(file, json);
        // a clear change of stamp, whatever the file system's clock resolution
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(secondsLater));
    }

    static IEnumerable<string> ErrorLines(TestGame t) =>
        t.Scene.AllObjects().Where(o => o.Name.StartsWith("stage_reload_error") && o.ActiveSelf).Select(o => o.Get<UiLabel>()!.Text);

    [Fact]
    public void Saving_the_stage_file_rebuilds_the_stage_a_bad_save_says_why_and_the_next_good_one_loads()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.GoalOnly)));
        t.Game.RunFrames(40);
        Assert.NotNull(t.Scene.Find("mirror"));

        Save(t, Fixtures.Lab, 5);
        t.Game.RunFrames(40);
        Assert.Equal("marker_up", t.Gm._lst_Pool[1].Name);
        Assert.Contains(t.Log, l => l.StartsWith("stage file reloaded"));
        Assert.Empty(ErrorLines(t));

        Save(t, "{ \"name\": \"broken\", \"children\": [ ", 10);
        t.Game.RunFrames(40);
        // A broken save does not keep the previous stage: the loaded template becomes null until a
        // good file arrives.
        Assert.Null(t.Stages.stage_prepabs);
        Assert.Contains(t.Log, l => l.StartsWith(GameLog.WarningMark + "stage file not loaded"));
        Assert.Contains("malformed", string.Join(" ", ErrorLines(t)));

        Save(t, Fixtures.GoalOnly, 15);
        t.Game.RunFrames(40);
        Assert.NotNull(t.Stages.stage_prepabs);
        Assert.Equal("mirror", t.Gm._lst_Pool[1].Name);
        Assert.Empty(ErrorLines(t));
    }

    [Fact]
    public void The_shipped_stages_are_not_watched()
    {
        using var t = new TestGame();
        Assert.Null(t.Game.Find("Managers")!.Get<StageReloader>());
    }
}
