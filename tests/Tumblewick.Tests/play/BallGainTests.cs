/*
 * Checks the ways of gaining balls: how many are added to life, how much the running total gain
 * grows, and that both reach Prefs. A gain also puts a PlusballEffect marker into the scene, which
 * flies to the count_coin label; on its arrival the label shows the new count and flashes. The
 * early tests call the gain operations directly or through the popup buttons, some after dropping
 * the last ball to reach the game-over popup. The later ones run the game on by seconds or single
 * frames to follow the marker and the colour of the label.
 */
using Tumblewick.Platform.Draw;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class BallGainTests
{
    /// <summary>
    /// Count these soon after a gain: a marker is destroyed once its flight is over, a little more
    /// than two seconds later.
    /// </summary>
    static int Markers(TestGame t) => t.Scene.AllObjects().Count(o => o.Get<PlusballEffect>() is not null);

    /// <summary>
    /// Balls and total can differ: a video on the game-over popup turns life 2 into 7, but gain 10
    /// into 11. The number of balls does not multiply the markers, so multi4 still makes one. The
    /// rows of zeros are popups where a video gives nothing.
    /// </summary>
    public static TheoryData<string, Popup, int, int, int> Gains => new()
    {
        // operation, open popup, balls added, added to gain, plus-ball markers
        { "multi1", Popup.None, 1, 1, 1 },
        { "multi4", Popup.None, 4, 4, 1 },
        { "sponsor", Popup.StageSuccess, 3, 3, 1 },
        { "sponsor", Popup.None, 4, 4, 1 },
        { "sponsor", Popup.GameOver, 4, 4, 1 },
        { "ads", Popup.StageSuccess, 5, 5, 1 },
        { "ads", Popup.GameOver, 5, 1, 1 },
        { "ads", Popup.None, 0, 0, 0 },
        { "ads", Popup.Settings, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Each_gain_adds_its_balls_and_its_share_of_the_total(string op, Popup popup, int balls, int gained, int markers)
    {
        var audio = new RecordingAudio();
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 2, ["gain"] = 10 },
            options: new Tumblewick.Setup.GameOptions { Audio = audio });
        // Set by hand instead of opening the popup, so the rows differ in the value the gain looks
        // at and not in what an opening popup does.
        t.Ui.is_popup = popup;
        t.Game.Do(() =>
        {
            switch (op)
            {
                case "multi1": t.Gm.f_life_plus_multi(1); break;
                case "multi4": t.Gm.f_life_plus_multi(4); break;
                case "sponsor": t.Gm.f_life_plus_sponsor(); break;
                case "ads": t.Gm.f_life_plus_ads(); break;
            }
        });
        Assert.Equal(2 + balls, t.Gm.life);
        Assert.Equal(2 + balls, t.Game.Prefs.GetInt("life"));
        Assert.Equal(10 + gained, t.Game.Prefs.GetInt("gain"));
        Assert.Equal(markers, Markers(t));
        // One "plus" for a marker. In the rows without one the list must be empty, so no other
        // sound may have been played since the game was made either.
        Assert.Equal(Enumerable.Repeat("plus", markers), audio.Played);
    }

    [Fact]
    public void A_video_on_the_game_over_popup_also_puts_the_ball_back()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 1 }, frames: 30);
        t.DropOnFrame(t.Ball);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.GameOver));
        t.Game.Do(() => t.Gm.f_life_plus_ads());
        // The one ball was lost in the drop, so the five count from 0.
        Assert.Equal(5, t.Gm.life);
        Assert.Equal(t.Stages.ball_pos_set, t.Ball.WorldPosition);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 1));
    }

    [Fact]
    public void Random_bonus_gives_one_ball_for_a_draw_of_1_to_4_two_for_5_to_8_three_for_9_and_10()
    {
        var options = new Tumblewick.Setup.GameOptions { Seed = 4242 };
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), options: options);
        // the game draws from its own seeded random, and nothing else draws from it: replay the draws here
        var draws = new Random(options.Seed);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // The upper bound of Next is exclusive, so this draws 1 to 10. It has to be called
            // once per round to keep in step with the game's own draw.
            int r = draws.Next(1, 11);
            seen.Add(r);
            int before = t.Gm.life, gainBefore = t.Game.Prefs.GetInt("gain");
            t.Game.Do(() => t.Gm.f_life_plus_rnd());
            Assert.Equal(r <= 4 ? 1 : r <= 8 ? 2 : 3, t.Gm.life - before);
            // The total grows by 1 whatever the draw: a 9 gives three balls and still adds 1 here.
            Assert.Equal(gainBefore + 1, t.Game.Prefs.GetInt("gain"));
        }
        // Guards the test itself: with a value missing, one of the limits at 4 and 8 could go
        // unchecked.
        Assert.Equal(10, seen.Count); // every draw from 1 to 10 came up
        Assert.Equal(t.Gm.life, t.Game.Prefs.GetInt("life"));
    }

    [Theory]
    [InlineData("sponsor_UI_inNext", Popup.StageSuccess, 3)]
    [InlineData("sponsor_UI_inRetry", Popup.GameOver, 4)]
    public void The_bonus_button_of_each_popup_gives_its_balls(string button, Popup popup, int balls)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 2, ["gain"] = 10 });
        t.Game.Do(() => { if (popup == Popup.StageSuccess) t.Ui.next_stage_UI(); else t.Ui.gameover(); });
        t.Game.RunFrames(70);
        t.Game.Click(button);
        Assert.Equal(2 + balls, t.Gm.life);
        Assert.Equal(10 + balls, t.Game.Prefs.GetInt("gain"));
        Assert.Equal(popup, t.Ui.is_popup); // the popup stands
        // A second start has to find the stored count, 5 or 6 balls. It is disposed before the
        // first game, as using variables are released in reverse order.
        using var again = t.StartAgain();
        Assert.Equal(2 + balls, again.Manager<GameManager>().life);
    }

    [Fact]
    public void Playing_on_after_the_last_ball_brings_the_ball_back_to_its_start()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 1 }, frames: 30);
        t.Game.Do(() => t.Ui.CloseTutorial());
        var playOn = t.Game.Find("btn_playon")!.Get<Tumblewick.Platform.Ui.UiButton>()!;
        t.DropOnFrame(t.Ball, x: 1.0f);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.GameOver));
        t.Game.RunFrames(70);
        Assert.False(playOn.Interactable); // no balls: it cannot be pressed
        t.Game.Click("sponsor_UI_inRetry");
        t.Game.RunFrames(1);
        Assert.True(playOn.Interactable);
        t.Game.Click("btn_playon");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Ui.obj_gameover_popup!.ActiveSelf);
        Assert.Equal(t.Stages.ball_pos_set, t.Ball.WorldPosition);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 1));
        // 0 balls after the drop and 4 from the bonus button: playing on takes none of them.
        Assert.Equal(4, t.Gm.life);
    }

    [Fact]
    public void The_marker_ends_its_flight_over_the_ball_counter()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        var counter = t.Ui.count_coin!;
        t.Game.Do(() => t.Gm.f_life_plus_multi(2));
        var marker = t.Scene.AllObjects().Single(o => o.Get<PlusballEffect>() is not null);
        // Stops on the first frame that shows the new count, 1 ball at the start and 2 gained,
        // while the marker is still at the end of its flight and can be measured.
        Assert.True(t.RunUntilWithinGameSeconds(() => counter.Text == "X 3", 3), "the marker never arrived");
        var (centre, size) = t.Scene.Ui.Bounds(counter.Object);
        // The marker lives in the world and the label on the screen, so its position is converted
        // before the two are compared.
        var at = t.ScreenPoint(marker.WorldPosition);
        Assert.InRange(at.X, centre.X - size.X / 2, centre.X + size.X / 2);
        Assert.InRange(at.Y, centre.Y - size.Y / 2, centre.Y + size.Y / 2);
    }

    [Fact]
    public void Gain_counts_from_nothing_when_no_total_is_stored()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        Assert.False(t.Game.Prefs.HasKey("gain"));
        t.Game.Do(() => t.Gm.checkGain(3));
        Assert.Equal(3, t.Gm.gain);
        Assert.Equal(3, t.Game.Prefs.GetInt("gain"));
    }

    [Fact]
    public void The_marker_flies_to_the_counter_which_then_shows_the_count_and_flashes()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        var counter = t.Ui.count_coin!;
        t.Game.Do(() => t.Gm.f_life_plus_multi(2));
        counter.Text = "X 1"; // the counter only catches up when the marker arrives
        var marker = t.Scene.AllObjects().Single(o => o.Get<PlusballEffect>() is not null);
        Assert.True(marker.Parent?.Name == "PlusballParent");

        // The arrival is caught between two looks, at 1.9 and 2.1 seconds. The marker has to be
        // gone by 2.25 seconds and the label white again by 3.25.
        t.Game.RunFrames(t.SecondsToFrames(1.9));
        Assert.Equal("X 1", counter.Text);
        t.Game.RunFrames(t.SecondsToFrames(0.2));
        Assert.Equal("X 3", counter.Text);
        Assert.NotEqual(Rgba.White, counter.Color);
        t.Game.RunFrames(t.SecondsToFrames(0.15));
        Assert.True(marker.IsDestroyed);
        t.Game.RunFrames(t.SecondsToFrames(1.0));
        Assert.Equal(Rgba.White, counter.Color);
    }

    [Fact]
    public void The_counter_flash_recovers_to_white_in_seven_steps_of_a_tenth_of_a_second()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        var label = t.Ui.count_coin!;
        // line the flash up just after a recovery step
        var colours = new List<Rgba>();
        t.Game.Do(() => t.Ui.clolorChage_coin_txt());
        Assert.Equal(new Rgba(5, 205, 205), label.Color);
        // Goes one frame at a time so that no colour is skipped. The limit of 80 frames ends the
        // loop if white never comes, and the checks below then fail.
        for (int i = 0; i < 80 && label.Color != Rgba.White; i++)
        {
            var before = label.Color;
            t.Game.RunFrames(1);
            if (label.Color != before) colours.Add(label.Color);
        }
        // A step adds 40 to red and 10 to green and blue, each stopping at 255. From 5, red goes
        // 45, 85, 125, 165, 205, 245, 255, which makes seven; green and blue are full at the fifth
        // step.
        Assert.Equal(7, colours.Count);
        Assert.Equal(new Rgba(45, 215, 215), colours[0]);
        Assert.Equal(new Rgba(205, 255, 255), colours[4]);
        Assert.Equal(Rgba.White, colours[^1]);
        // White must also last: a step still running would show here.
        t.Game.RunFrames(30);
        Assert.Equal(Rgba.White, label.Color);
    }
}
