using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The end of the shipped stages: the ending stands where the next stage would be, and the counts name only stages that exist.</summary>
public class EndingTests
{
    const int Last = GameSceneBuilder.MaxStage - 1;

    [Fact]
    public void Clearing_the_last_stage_shows_the_ending_with_the_last_stage_as_stage_and_best()
    {
        using var t = new TestGame(ints: new() { ["stagenum"] = Last, ["beststagenum"] = Last, ["life"] = 5 });
        Assert.Equal($"STAGE  {Last}", t.Ui.Stage_num!.Text);
        t.Game.Do(() => t.Ui.next_stage_UI()); // the goal's verdict
        t.Game.Click("btn_next");
        t.Game.RunFrames(2);

        Assert.True(t.Ui.obj_ending_popup!.ActiveSelf);
        Assert.Equal($"STAGE  {Last}", t.Ui.Stage_num.Text);
        Assert.Equal($"< BEST  {Last} >", t.Ui.best_Stage_num!.Text);
        Assert.Equal(Last, t.Game.Prefs.GetInt("beststagenum"));

        // a new start on the ending's place says the same
        t.Game.Quit();
        using var again = new TestGame(dataFolder: t.DataFolder);
        Assert.True(again.Ui.obj_ending_popup!.ActiveSelf);
        Assert.Equal($"STAGE  {Last}", again.Ui.Stage_num!.Text);
        Assert.Equal($"< BEST  {Last} >", again.Ui.best_Stage_num!.Text);

        // the ending's way back is the last stage itself
        again.Game.Click("btn_ending_back");
        Assert.Equal(Last, again.Stages.stagenum);
        Assert.False(again.Ui.obj_ending_popup.ActiveSelf);
    }
}
