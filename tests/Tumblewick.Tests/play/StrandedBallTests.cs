using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Play;


namespace Tumblewick.Tests;

public class StrandedBallTests
{
    /// <summary>Loaded on a marker, ready for a launch: the only state from which a player can go on.</summary>
    static bool ReadyOnMarker(TestGame t)
    {
        var ball = t.Gm._lst_Pool[0];
        var sb = ball.Get<SCR_ball>()!;
        return ball.ActiveInHierarchy && sb.move_isready && sb.ball_power >= 1 && ball.Get<Body2D>()!.Velocity.Length() < 0.05f;
    }

    /// <summary>A new player's first taps: whatever a soft one does, a few seconds later the ball is ready on a marker, the stage cleared, or a ball lost.</summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void The_first_soft_taps_on_the_first_stages_never_strand_the_ball(int stage)
    {
        for (int hold = 1; hold <= 10; hold++)
        {
            using var t = new TestGame(ints: new() { ["stagenum"] = stage, ["life"] = 5 });
            t.Ui.CloseTutorial();
            Assert.True(t.Game.RunUntilWithinFrames(() => ReadyOnMarker(t), 300), $"stage {stage} never readies its ball");
            StageTrial.Launch(t.Game, hold);
            // long enough for the slowest roll back and for the rescue of a stranded ball
            bool fine = t.Game.RunUntilWithinFrames(() => t.Ui.is_popup == Popup.StageSuccess || t.Gm.life < 5 || (ReadyOnMarker(t) && StillFor(t, 30)), 60 * 12);
            Assert.True(fine, $"stage {stage}, hold {hold}: the ball is stranded at {t.Gm._lst_Pool[0].WorldPosition}");
        }
    }

    static int _still;
    static bool StillFor(TestGame t, int frames)
    {
        _still = ReadyOnMarker(t) ? _still + 1 : 0;
        return _still >= frames;
    }

    /// <summary>
    /// The old stage 3 let a hold of 3 leave the ball on the flat beside its pad. The audit calls
    /// that stuck; in play the ball is put back on its marker a few seconds later, free.
    /// </summary>
    [Fact]
    public void A_stranded_ball_goes_back_to_its_marker_for_free_after_a_few_seconds()
    {
        using var t = new TestGame(stages: new() { [3] = StageAuditTests.OldStage3 }, ints: new() { ["stagenum"] = 3, ["life"] = 2 });
        t.Ui.CloseTutorial();
        var tried = StageTrial.Play(t.Game, new[] { 3 });
        Assert.Equal(TrialOutcome.Stuck, tried.Outcome);
        var start = t.Stages.ball_pos_set;
        Assert.True(t.Game.RunUntilWithinFrames(() => ReadyOnMarker(t), 60 * 4), "the stranded ball was not put back");
        Assert.True(Math.Abs(t.Gm._lst_Pool[0].WorldPosition.X - start.X) < 0.1f);
        Assert.Equal(2, t.Gm.life);
        Assert.Equal(0, t.Gm.death);
        Assert.Contains(t.Game.LogLines, l => l.Contains(BallRescue.PutBackLine));
        // and it launches again
        Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(t.Game, new[] { 87 }).Outcome);
    }
}
