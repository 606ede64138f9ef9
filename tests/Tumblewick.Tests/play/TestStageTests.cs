using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The test stage is a visit: the player's own stage is kept and leaving the test stage goes back to it.</summary>
public class TestStageTests
{
    static TestGame AtStageEleven(string? folder = null) =>
        new(stages: Fixtures.Stages((0, Fixtures.GoalOnly), (10, Fixtures.Lab), (11, Fixtures.Lab), (12, Fixtures.Lab)),
            ints: folder is null ? new() { ["stagenum"] = 11, ["beststagenum"] = 11, ["life"] = 5 } : null,
            options: new GameOptions { SkipIntro = true }, dataFolder: folder);

    static void PlayTestStage(TestGame t)
    {
        t.Click("btn_setting");
        t.Click("btn_test_stage");
        Assert.Equal(StageManager.TestStage, t.Stages.stagenum);
        Assert.Equal(11, t.Game.Prefs.GetInt("stagenum"));
    }

    [Theory]
    [InlineData("btn_next")] // cleared the test stage
    [InlineData("btn_prev")] // ran out of balls on it
    public void Leaving_the_test_stage_goes_back_to_the_players_stage(string button)
    {
        using var t = AtStageEleven();
        PlayTestStage(t);
        t.Game.Do(() => { if (button == "btn_next") t.Ui.next_stage_UI(); else t.Ui.gameover(); });
        t.Click(button);
        Assert.Equal(11, t.Stages.stagenum);
        Assert.Equal(11, t.Game.Prefs.GetInt("stagenum"));
        Assert.Equal(11, t.Stages.beststagenum);
        Assert.Equal("lab", t.Stages.stage_prepabs!.Name);

        // and on from there as ever
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.Click("btn_next");
        Assert.Equal(12, t.Stages.stagenum);
    }

    [Fact]
    public void The_next_start_after_the_test_stage_is_the_players_stage()
    {
        using var t = AtStageEleven();
        PlayTestStage(t);
        t.Game.Quit();
        using var again = AtStageEleven(t.DataFolder);
        Assert.Equal(11, again.Stages.stagenum);
        Assert.Equal("STAGE  11", again.Ui.Stage_num!.Text);
    }
}
