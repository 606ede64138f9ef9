/*
 * Checks that bodies asleep in the physics engine wake when code moves them, or moves what they
 * rest on or overlap. The first tests play a whole game: a body is brought to rest away from its
 * start, another is lost on the bottom frame, and the reset that follows must leave the first one
 * falling again. The later tests build a bare scene by hand and step it frame by frame, with a
 * ZoneLog recording the enter and exit events. In both halves sleep is asserted before the move,
 * since a body still awake would prove nothing.
 */
using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>Bodies that the game moves while they lie at rest: the reset after a loss.</summary>
public class ResetMoveTests
{
    /// <summary>Everything starts in the air over a floor, so a body put back at its start must fall again.</summary>
    const string Shelf = """
    { "children": [
      { "use": "Parts/ball", "position": [-2.0, 2.5] },
      { "use": "Parts/mirror", "name": "mirror", "position": [2.1, 2.5] },
      { "use": "Parts/box", "name": "box", "position": [1.3, 2.5] },
      { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -1.0], [2.6, -1.0]] } ] },
      { "use": "Parts/goal", "name": "goal", "position": [0, -1.0] }
    ] }
    """;

    /// <summary>
    /// Stage 1 opens the tutorial, so it is closed before any test begins. The caller owns the
    /// returned game and disposes it.
    /// </summary>
    static TestGame Start()
    {
        var t = new TestGame(stages: Fixtures.Stages((1, Shelf)), ints: new() { ["life"] = 5 }, frames: 1,
            options: new GameOptions { Audio = new RecordingAudio() });
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    /// <summary>
    /// Objects without an SCR_Goal yield null and are skipped; a stage with no goal makes First
    /// throw.
    /// </summary>
    static SCR_Goal Goal(TestGame t) => t.Scene.AllObjects().Select(o => o.Get<SCR_Goal>()).First(g => g is not null)!;

    /// <summary>Loses a body on the bottom frame for real: it lands there and the loss sequence runs.</summary>
    static void Lose(TestGame t, string name)
    {
        // Read before the drop, because the loss is recognised by this count going down by exactly
        // one within two game seconds.
        int death = t.Gm.death;
        t.DropOnFrame(t.Pool(name));
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == death - 1, 2), $"{name} was not lost");
    }

    [Theory]
    [InlineData("ball", "mirror")]
    [InlineData("ball", "box")]
    [InlineData("mirror", "box")]
    public void A_body_asleep_away_from_its_start_falls_again_after_a_loss_puts_it_back(string sleeper, string lost)
    {
        using var t = Start();
        var o = sleeper == "ball" ? t.Ball : t.Pool(sleeper);
        var body = o.Get<Body2D>()!;
        // The ball's start is kept on its own, while a gimmick's start shares its index with the
        // gimmick list.
        var start = sleeper == "ball" ? t.Stages.ball_pos_set : t.Stages._lst_Gimmick_SETPOS[t.Gm._lst_Gimmick.IndexOf(o)];
        // Just above the floor at y -1 and to the left of the goal at x 0, so the body settles on
        // the floor away from its start.
        t.Game.Do(() => o.WorldPosition = new Vector3(-1.1f, -0.7f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => body.Asleep, 6), "the body never came to rest");

        Lose(t, lost);
        // Position alone is not enough, as a reset can put a body back while it is still inactive.
        Assert.True(t.RunUntilWithinGameSeconds(() => o.ActiveSelf && o.WorldPosition == start, 1));
        t.Game.RunFrames(t.SecondsToFrames(1.5));
        // The start is at y 2.5, so the body must get below 0 on its way to the floor at -1. One
        // left asleep would still be at 2.5.
        Assert.True(o.WorldPosition.Y < start.Y - 2.5f, $"{sleeper} hangs at {o.WorldPosition}");
    }

    [Theory]
    [InlineData("mirror")]
    [InlineData("box")]
    public void A_ball_dwelling_in_the_goal_is_taken_out_by_a_reset_and_the_stage_is_not_cleared(string lost)
    {
        using var t = Start();
        var goal = Goal(t);
        goal.during_time = 4f; // long enough for the ball to fall asleep in the cup first
        var body = t.Ball.Get<Body2D>()!;
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.6f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => body.Asleep && goal.is_in_goal == 1, 3), "the ball never rested in the goal");

        Lose(t, lost);
        t.Game.RunFrames(2);
        Assert.Equal(0, goal.is_in_goal);
        Assert.Equal(1e17f, goal.is_in_time);
        // Runs 4.5 seconds, longer than the 4 second dwell, so a dwell that survived the reset
        // would have time to clear the stage and show up in the checks below.
        t.Game.RunFrames(t.SecondsToFrames(goal.during_time + 0.5));
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Gm.is_success);
        Assert.True(t.Ball.WorldPosition.Y < t.Stages.ball_pos_set.Y - 2.5f, $"the ball hangs at {t.Ball.WorldPosition}");
    }

    // ---- the engine on its own ----

    sealed class ZoneLog : Component
    {
        /// <summary>
        /// Kept in the order the events arrive, as "enter ball" or "exit ball", so a test can
        /// compare the whole history and catch repeated events too.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnZoneEnter(Collider other) => Events.Add("enter " + other.Object.Name);
        protected internal override void OnZoneExit(Collider other) => Events.Add("exit " + other.Object.Name);
    }

    /// <summary>A ball and a box asleep on a fixed floor, and an empty zone beside them.</summary>
    static (GameScene Scene, SceneObject Ball, SceneObject Box, SceneObject Floor, SceneObject Zone, ZoneLog Seen) Sleepers()
    {
        var s = EngineTests.Bare();
        s.Clock.TimeScale = 1;
        var floor = s.CreateObject("floor");
        // No Body2D is added, which is what keeps the floor fixed.
        floor.Add(new EdgeCollider { Points = new[] { new Vector2(-3, 0), new Vector2(3, 0) } });
        var ball = s.CreateObject("ball");
        // A radius of 0.2 at height 0.2 just touches the floor at 0, as does the box with its half
        // height of 0.2, so both start at rest instead of dropping.
        ball.LocalPosition = new Vector3(-1, 0.2f, 0);
        ball.Add(new Body2D());
        ball.Add(new CircleCollider { Radius = 0.2f });
        var box = s.CreateObject("box");
        box.LocalPosition = new Vector3(1, 0.2f, 0);
        box.Add(new Body2D());
        box.Add(new BoxCollider { Size = new Vector2(0.4f, 0.4f) });
        var zone = s.CreateObject("zone");
        // Spans y 1.5 to 2.5, well above both sleepers, so the log starts empty.
        zone.LocalPosition = new Vector3(0, 2, 0);
        zone.Add(new BoxCollider { Size = new Vector2(1, 1), Sensor = true });
        var seen = zone.Add(new ZoneLog());
        EngineTests.Frames(s, 90);
        Assert.True(ball.Get<Body2D>()!.Asleep && box.Get<Body2D>()!.Asleep);
        return (s, ball, box, floor, zone, seen);
    }

    [Fact]
    public void A_sleeping_body_moved_by_code_wakes_and_enters_and_leaves_zones()
    {
        var (s, ball, _, _, zone, seen) = Sleepers();
        ball.WorldPosition = new Vector3(0, 2, 0); // into the zone, in the air
        EngineTests.Frames(s, 3);
        Assert.Equal(new[] { "enter ball" }, seen.Events);
        Assert.True(ball.WorldPosition.Y < 2);
        // With no gravity and no speed the ball hovers inside the zone and can fall asleep there,
        // ready for the next wake-up.
        ball.Get<Body2D>()!.GravityScale = 0;
        ball.Get<Body2D>()!.Velocity = Vector2.Zero;
        EngineTests.Frames(s, 60);
        Assert.True(ball.Get<Body2D>()!.Asleep);
        ball.SetWorldRotationZ(30); // a turn on the spot wakes it too, and it stays inside
        // One frame only, since a longer run could let the ball fall asleep again before the
        // check.
        EngineTests.Frames(s, 1);
        Assert.False(ball.Get<Body2D>()!.Asleep);
        // Time to fall asleep once more, so that the move out of the zone also starts from sleep.
        EngineTests.Frames(s, 60);
        ball.WorldPosition = new Vector3(-2, 2, 0); // out of the zone
        EngineTests.Frames(s, 3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, seen.Events);
    }

    [Fact]
    public void A_fixed_zone_or_line_moved_by_code_wakes_the_sleepers_it_leaves_or_reaches()
    {
        var (s, ball, box, floor, zone, seen) = Sleepers();
        // Covers x -1.5 to -0.5 and y -0.2 to 0.8: the ball at x -1 is inside, the box at x 1 is
        // not.
        zone.WorldPosition = new Vector3(-1, 0.3f, 0); // over the sleeping ball
        EngineTests.Frames(s, 3);
        Assert.Equal(new[] { "enter ball" }, seen.Events);
        // The ball gets time to settle again before the zone leaves it.
        EngineTests.Frames(s, 60);
        zone.WorldPosition = new Vector3(-1, 3, 0); // and away again
        EngineTests.Frames(s, 3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, seen.Events);

        floor.WorldPosition = new Vector3(0, -2, 0); // the floor drops away from under the box
        EngineTests.Frames(s, 30);
        // The box rested with its centre at 0.2, so a centre below 0 shows that it followed the
        // floor down.
        Assert.True(box.WorldPosition.Y < 0, $"the box hangs at {box.WorldPosition}");
    }
}
