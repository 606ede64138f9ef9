/*
 * Checks what a game makes of its stored numbers when it starts: the stage it builds, the labels,
 * the popup and the order of its log lines. A test constructs a TestGame, passing stage text and
 * stored integers where the case needs them, and reads prefs, UI and managers once the constructor
 * returns. Changes to a running game go through Game.Do. The later tests cover separation: a
 * second manager removes itself, and two games, in turn or at once, keep their own ball counts.
 */
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class StartOfPlayTests
{
    [Fact]
    public void A_fresh_device_starts_on_stage_one_with_one_ball()
    {
        using var t = new TestGame();
        var prefs = t.Game.Prefs;
        // No integers were passed in, so the ones read here were put into the store by the start
        // itself.
        Assert.Equal(1, prefs.GetInt("life"));
        Assert.Equal(1, prefs.GetInt("stagenum"));
        Assert.Equal(1, prefs.GetInt("beststagenum"));
        Assert.Equal("X 1", t.Ui.count_coin!.Text);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal("STAGE  1", t.Ui.Stage_num!.Text);
        Assert.Equal("< BEST  1 >", t.Ui.best_Stage_num!.Text);
        Assert.True(t.Ui.tutorial!.ActiveSelf);
        Assert.Contains("setdone", t.Log);
        Assert.Equal("ball", t.Ball.Tag);
        Assert.Single(t.Gm._lst_Trigger);
        Assert.Equal(0, t.Gm.death);

        // and the stored numbers are really on disk, once the writer has caught up
        prefs.WaitForWrites();
        var onDisk = File.ReadAllText(Path.Combine(t.DataFolder, "prefs.json"));
        Assert.Contains("\"life\": 1", onDisk);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)] // a store written by hand or by an old version
    public void Stored_zero_balls_open_the_game_over_popup_once_the_stage_is_built(int life)
    {
        using var t = new TestGame(stages: Fixtures.Stages((2, Fixtures.Lab)), ints: new() { ["life"] = life, ["stagenum"] = 2, ["beststagenum"] = 2 });
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        Assert.True(t.Ui.obj_gameover_popup!.ActiveSelf);
        // Only the zero case pins the label; what a negative count shows is left open.
        if (life == 0) Assert.Equal("X 0", t.Ui.count_coin!.Text);
        Assert.NotNull(t.Stages.stage_prepabs);
    }

    /// <summary>
    /// Stages 0 and -4 both become 1, while a best of 7 above stage 3 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-4, 1, 1, 1)]
    [InlineData(3, 7, 3, 7)]
    [InlineData(5, -2, 5, 5)] // building stage 5 raises a best read as 1
    public void Stored_stage_numbers_are_read_with_their_floors(int stored, int storedBest, int stage, int best)
    {
        var lab = Fixtures.Stages((1, Fixtures.Lab), (3, Fixtures.Lab), (5, Fixtures.Lab));
        using var t = new TestGame(stages: lab, ints: new() { ["stagenum"] = stored, ["beststagenum"] = storedBest });
        Assert.Equal(stage, t.Stages.stagenum);
        Assert.Equal(best, t.Stages.beststagenum);
    }

    [Fact]
    public void The_bottom_frame_and_the_window_labels_are_drawn()
    {
        using var t = new TestGame();
        var texts = t.Game.DrawnTexts();
        Assert.Contains("X 1", texts);
        Assert.Contains("STAGE  1", texts);
        Assert.Contains("< BEST  1 >", texts);
        Assert.True(t.Game.DrawCalls() > 20);
    }

    [Fact]
    public void A_second_manager_of_a_kind_destroys_itself()
    {
        using var t = new TestGame();
        var first = t.Gm;
        var extra = t.Scene.CreateObject("Intruder");
        t.Game.Do(() => extra.Add(new Tumblewick.Play.GameManager()));
        // The object goes with its second manager, not the component alone.
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, t.Gm);
    }

    [Fact]
    public void Two_games_one_after_the_other_share_no_state()
    {
        // The braces dispose the first game before the second is made. Its 1 + 4 balls and its
        // death of -7 would show up below if either were held in static state.
        using (var a = new TestGame())
        {
            a.Game.Do(() => a.Gm.f_life_plus_multi(4));
            a.Gm.death = -7;
            Assert.Equal(5, a.Gm.life);
        }
        using var b = new TestGame();
        Assert.Equal(1, b.Gm.life);
        Assert.Equal(0, b.Gm.death);
        Assert.NotSame(b.Scene, null);
        Assert.Same(b.Scene, b.Gm.Scene);
    }

    [Fact]
    public void Two_games_side_by_side_each_find_their_own_managers()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        a.Game.Do(() => a.Gm.f_life_plus_multi(2));
        // Frames run on b after a has changed, so a lookup that crossed over would move b's count
        // away from 1.
        b.Game.RunFrames(5);
        Assert.Equal(3, a.Gm.life);
        Assert.Equal(1, b.Gm.life);
        Assert.NotSame(a.Gm, b.Gm);
    }

    [Fact]
    public void Start_of_play_builds_the_stored_stage_then_collects_its_lists_then_says_done()
    {
        // stage 4 is missing, so each step leaves its mark in the log
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["stagenum"] = 4, ["beststagenum"] = 6, ["life"] = 2 });
        var log = t.Log.ToList();
        int At(string line) => log.IndexOf(line);
        var steps = new[] { "## - cant read stage", GameLog.WarningMark + "CANT_LOAD_TRIGGER", GameLog.WarningMark + "CANT_LOAD_GIMMICK", "setdone" };
        // Exactly one of each line is needed before the order is checked: IndexOf gives -1 for a
        // missing line, which would sort it first.
        Assert.All(steps, s => Assert.Equal(1, log.Count(l => l == s)));
        Assert.Equal(steps, steps.OrderBy(At));
        Assert.Equal("STAGE  4", t.Ui.Stage_num!.Text);
        Assert.Equal("< BEST  6 >", t.Ui.best_Stage_num!.Text);
        Assert.Equal("X 2", t.Ui.count_coin!.Text);
    }
}
