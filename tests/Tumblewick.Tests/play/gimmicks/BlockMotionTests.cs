using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Play.Gimmicks;

namespace Tumblewick.Tests;

/// <summary>Moving, swinging and spinning blocks.</summary>
public class BlockMotionTests
{
    /// <summary>A stage with a ball parked out of the way and one gimmick of the caller's.</summary>
    static string Stage(string gimmick, string extra = "") => $$"""
    {
      "name": "motion",
      "children": [
        { "use": "Parts/ball", "position": [-2.2, -3.8] },
        { "use": "Parts/line", "name": "park", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -4.0], [-1.8, -4.0]] } ] },
        {{gimmick}}{{extra}}
      ]
    }
    """;

    static string Mover(Vector2 dot1, Vector2 dot2, float maxgrade = 40, string part = "mover", string pauses = "") => $$"""
        { "use": "Parts/{{part}}", "name": "mover", "position": [-2, 1],
          "components": [ { "type": "SCR_block_move", "move_maxgrade": {{maxgrade}}{{pauses}} } ],
          "children": [ { "name": "dot1", "position": [{{dot1.X}}, {{dot1.Y}}] }, { "name": "dot2", "position": [{{dot2.X}}, {{dot2.Y}}] } ] }
    """;

    /// <summary>The block's position in the mover's space after each physics step from the first.</summary>
    static List<Vector3> Path(TestGame t, int steps, Action<int>? atStep = null)
    {
        var path = new List<Vector3>();
        for (int i = 1; i <= steps; i++)
        {
            t.Game.RunSteps(1);
            path.Add(t.Scene.Find("block")!.LocalPosition);
            atStep?.Invoke(i);
        }
        return path;
    }

    [Fact]
    public void A_moving_block_sweeps_to_the_far_point_in_forty_steps_pauses_and_comes_back()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, 0), new(4, 0))))), frames: 0);
        var path = Path(t, 90);
        for (int k = 1; k <= 40; k++) Assert.Equal(0.1f * k, path[k - 1].X, 3);
        // the pause at the far end: 0.05 s is three steps (the first step at or after it)
        for (int k = 41; k <= 43; k++) Assert.Equal(4f, path[k - 1].X, 3);
        for (int k = 44; k <= 83; k++) Assert.Equal(4f - 0.1f * (k - 43), path[k - 1].X, 3);
        for (int k = 84; k <= 86; k++) Assert.Equal(0f, path[k - 1].X, 3);
        Assert.Equal(0.1f, path[86].X, 3);
        Assert.All(path, p => Assert.Equal(0f, p.Y, 4));
    }

    [Fact]
    public void A_block_asked_to_wait_at_its_ends_waits_that_long_at_each()
    {
        // a lift that waits 0.5 s at the bottom (dot1) and 0.2 s at the top: 25 and 10 steps, the first step at or after the time
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, 0), new(0, 4), part: "lift", pauses: ", \"pause_dot1\": 0.5, \"pause_dot2\": 0.2")))), frames: 0);
        var path = Path(t, 140).Select(p => MathF.Round(p.Y, 3)).ToList();
        Assert.Equal(4f, path[39]);
        Assert.Equal(Enumerable.Repeat(4f, 10), path.Skip(40).Take(10));
        Assert.Equal(3.9f, path[50]);
        Assert.Equal(0f, path[89]);
        Assert.Equal(Enumerable.Repeat(0f, 25), path.Skip(90).Take(25));
        Assert.Equal(0.1f, path[115]);
    }

    [Theory]
    [InlineData(0, 0, 4, 0, 180)]
    [InlineData(0, 2, 0, 0, 90)]
    [InlineData(4, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 2, -90)]
    public void The_block_faces_from_its_second_point_towards_its_first(float x1, float y1, float x2, float y2, float degrees)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(x1, y1), new(x2, y2))))));
        var mover = t.Scene.Find("mover")!.Get<SCR_block_move>()!;
        Assert.Equal(degrees, mover.targetangle.Z, 3);
        Assert.Equal(degrees, SCR_block_move.GetDegree(new Vector3(x2, y2, 0), new Vector3(x1, y1, 0)), 3);
        Assert.Equal(new Vector3(x1, y1, 0), mover.pos_dot1);
        Assert.Equal(degrees, t.Scene.Find("block")!.LocalEuler.Z, 3);
    }

    [Fact]
    public void A_fractional_step_count_overshoots_the_far_point_by_half_a_step_and_returns_exactly()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, 0), new(4, 0), maxgrade: 2.5f)))), frames: 0);
        var path = Path(t, 12);
        Assert.Equal(new[] { 1.6f, 3.2f, 4.8f, 4.8f, 4.8f, 4.8f, 3.2f, 1.6f, 0f, 0f, 0f, 0f }, path.Select(p => MathF.Round(p.X, 3)));
    }

    [Fact]
    public void A_push_that_displaces_the_block_shifts_its_whole_path()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, 0), new(4, 0))))), frames: 0);
        var path = Path(t, 83, step => { if (step == 10) t.Game.Do(() => t.Scene.Find("block")!.LocalPosition += new Vector3(0.5f, 1, 0)); });
        Assert.Equal(4.5f, path[39].X, 3); // the far end, moved with it
        Assert.Equal(1f, path[39].Y, 3);
        Assert.Equal(0.5f, path[82].X, 3); // and the near end
    }

    [Fact]
    public void A_ball_on_a_lift_rides_it_up_without_jitter_and_settles_on_it_again_after_the_way_down()
    {
        var ball = """
        ,{ "use": "Parts/mirror", "name": "rider", "position": [-2, 1.27] }
        """;
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, 0), new(0, 1.5f), part: "lift"), ball))), frames: 0);
        t.Game.RunSteps(8); // landed on the block
        var rider = t.Scene.Find("rider")!;
        var block = t.Scene.Find("block")!;
        float Gap() => rider.WorldPosition.Y - block.WorldPosition.Y;
        // on the way up the ball lies on the block the whole time, within a hair
        for (int i = 8; i < 40; i++)
        {
            t.Game.RunSteps(1);
            Assert.InRange(Gap(), 0.245f, 0.256f);
        }
        // the way down starts at full speed, so the ball floats a little; it is back on the block before the bottom
        t.Game.RunSteps(40);
        Assert.InRange(Gap(), 0.245f, 0.256f);
        Assert.Equal(-2f, rider.WorldPosition.X, 2);
    }

    [Fact]
    public void A_block_rising_into_a_ball_lifts_it_and_never_lets_it_through()
    {
        var ball = """
        ,{ "use": "Parts/mirror", "name": "rider", "position": [-2, 2.0] },
        { "use": "Parts/line", "name": "rest", "components": [ { "type": "EdgeCollider", "points": [[-2.5, 1.8], [-2.3, 1.8]] } ] }
        """;
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Mover(new(0, -1), new(0, 2.5f), part: "lift"), ball))), frames: 0);
        t.Game.RunSteps(1);
        var rider = t.Scene.Find("rider")!;
        var block = t.Scene.Find("block")!;
        for (int i = 0; i < 45; i++)
        {
            t.Game.RunSteps(1);
            Assert.True(rider.WorldPosition.Y > block.WorldPosition.Y, $"step {i}: the ball at {rider.WorldPosition.Y} is under the block at {block.WorldPosition.Y}");
        }
        Assert.True(rider.WorldPosition.Y > 3.4f);
    }

    // ---- swing ----

    static string Swings(int count) => string.Join(",\n", Enumerable.Range(0, count).Select(i =>
        $$"""{ "use": "Parts/swing", "name": "swing_{{i}}", "position": [{{-2 + (i % 5)}}, {{-1 + (i / 5)}}] }"""));

    [Fact]
    public void A_swing_starts_at_one_of_six_angles_from_minus_thirty_to_twenty()
    {
        var seen = new HashSet<int>();
        foreach (int seed in new[] { 1, 2 })
        {
            using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Swings(25)))), options: new() { Seed = seed });
            foreach (var s in t.Scene.AllObjects().Select(o => o.Get<SCR_block_swing>()).OfType<SCR_block_swing>())
            {
                seen.Add(s.startRotation);
                Assert.Equal(s.startRotation, s.Object.LocalEuler.Z, 3);
            }
        }
        Assert.Equal(SCR_block_swing.StartAngles, seen.Order());
    }

    [Theory]
    [InlineData(20, 1 / 60.0)]
    [InlineData(20, 1 / 30.0)]
    [InlineData(-30, 1 / 144.0)]
    [InlineData(0, 1 / 20.0)]
    public void A_swing_turns_at_forty_degrees_a_second_and_once_past_each_limit(int start, double realFrame)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Swings(1)))));
        var swing = t.Scene.Find("swing_0")!.Get<SCR_block_swing>()!;
        float dt = (float)(realFrame * 1.2); // game time at play speed
        float turn = 40 * dt;
        float limit = 2 * MathF.Asin(0.3f) * 180 / MathF.PI; // about 34.9 degrees
        var angles = new List<float>();
        t.Game.Do(() =>
        {
            swing.UseStart(start);
            swing.isAngleUp = false;
            for (int i = 0; i < (int)(6 / dt); i++)
            {
                swing.Swing(dt);
                angles.Add(swing.Angle);
            }
        });
        Assert.Equal(start - turn, angles[0], 3); // down first, at 40 degrees a second
        int low = angles.IndexOf(angles.Min());
        int high = angles.IndexOf(angles.Skip(low).Max());
        // past the limit by more than one turn (the turn after the test) but less than two
        Assert.InRange(angles[low], -limit - 2 * turn, -limit - turn + 1e-3f);
        Assert.InRange(angles[high], limit + turn - 1e-3f, limit + 2 * turn);
        Assert.True(angles[low + 1] > angles[low] && angles[high + 1] < angles[high]);
    }

    [Fact]
    public void A_swinging_bar_drives_its_body_so_the_turn_shows_after_the_next_step()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Swings(1)))));
        var swing = t.Scene.Find("swing_0")!.Get<SCR_block_swing>()!;
        t.Game.RunFrames(30);
        // the body follows the frame's turn at the next step: never more than one turn behind
        Assert.InRange(MathF.Abs(swing.Angle - swing.Object.LocalEuler.Z), 0.7f, 0.81f);
    }

    // ---- spin ----

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(-2f)]
    public void A_spinning_block_turns_with_its_torque_and_stays_pinned(float amount)
    {
        var spinner = $$"""{ "use": "Parts/spinner", "name": "spin", "position": [0, 1], "components": [ { "type": "SCR_block_spin_auto", "amount": {{amount}} } ] }""";
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(spinner))), frames: 0);
        t.Game.RunSteps(1);
        var body = t.Scene.Find("spin")!.Get<Body2D>()!;
        float first = body.AngularVelocity;
        Assert.Equal(MathF.Sign(amount), MathF.Sign(first));
        t.Game.RunSteps(200);
        // a steady torque against its drag: a steady spin the same way, faster for a stronger torque
        Assert.Equal(MathF.Sign(amount), MathF.Sign(body.AngularVelocity));
        Assert.InRange(MathF.Abs(body.AngularVelocity), MathF.Abs(amount) * 0.5f, MathF.Abs(amount) * 3f);
        Assert.Equal(0f, body.Object.WorldPosition.X, 3);
        Assert.Equal(1f, body.Object.WorldPosition.Y, 3);
    }
}
