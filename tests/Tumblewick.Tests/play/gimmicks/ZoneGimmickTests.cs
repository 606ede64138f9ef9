/*
 * Puts balls and boxes into small stages with one kind of gimmick each and checks how they move,
 * what is hidden or shown, and when. Stage wraps the gimmick's text in a fixed cast of ball,
 * mirror ball and box; Throw then sends one of them on a straight course, so positions follow from
 * speed and time alone. Motion is counted in physics steps of 0.02 s, and timers in game seconds
 * turned into frames. The order of events around a key is caught from inside the audio output,
 * because looking between frames would show only the end result.
 */
using Tumblewick.Platform.Anim;
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play.Gimmicks;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>Warps, keys, breakable blocks, levitation, switches and reverse gravity.</summary>
public class ZoneGimmickTests
{
    /// <summary>A ball resting on an upward marker (its start), a mirror ball and a box parked on a floor, and the caller's parts.</summary>
    static string Stage(string parts) => $$"""
    {
      "name": "zones",
      "children": [
        { "use": "Parts/ball", "position": [-2.0, -3.38] },
        { "use": "Parts/marker", "name": "marker_1", "position": [-2.0, -3.8] },
        { "use": "Parts/mirror", "name": "mirror", "position": [-1.0, -3.63] },
        { "use": "Parts/box", "name": "box", "position": [-0.4, -3.59] },
        { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-1.5, -3.8], [0.2, -3.8]] } ] },
        {{parts}}
      ]
    }
    """;

    /// <summary>
    /// The ! marks only quiet the compiler, so the name must belong to a part of the stage that
    /// carries a Body2D.
    /// </summary>
    static Body2D BodyOf(TestGame t, string name) => t.Scene.Find(name)!.Get<Body2D>()!;

    /// <summary>Puts a body at a point with a velocity and no gravity, so it travels in a straight line.</summary>
    static void Throw(TestGame t, string name, Vector2 at, Vector2 velocity)
    {
        // Nothing here puts GravityScale back, so a body thrown at zero velocity hangs where it
        // was placed. Spin is left as it was.
        t.Game.Do(() =>
        {
            var b = BodyOf(t, name);
            b.GravityScale = 0;
            b.Object.WorldPosition = new Vector3(at, 0);
            b.Velocity = velocity;
        });
    }

    static Vector2 Pos(TestGame t, string name) { var p = t.Scene.Find(name)!.WorldPosition; return new Vector2(p.X, p.Y); }

    // ---- warp ----

    const string Warp = """
        { "use": "Parts/warp", "name": "warp", "children": [ { "name": "entry", "position": [0, 2] }, { "name": "exit", "position": [1.5, -1] } ] }
    """;

    [Theory]
    [InlineData("ball", true)]
    [InlineData("mirror", true)]
    [InlineData("box", false)]
    public void A_warp_sends_balls_and_mirror_balls_to_its_exit_with_their_speed_and_lets_boxes_pass(string body, bool warped)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Warp))));
        Throw(t, body, new Vector2(-1.2f, 2), new Vector2(3, 0));
        // Read before any step runs, so the last check compares the spin from before the warp with
        // the spin after it.
        var spin = BodyOf(t, body).AngularVelocity;
        t.Game.RunSteps(30); // 0.6 s at 3 units a second: 1.8 units, past the entry at 1.2
        var p = Pos(t, body);
        // The box flies straight on: -1.2 + 1.8 puts it at x 0.6, still at height 2.
        if (warped)
        {
            // came out at the exit and flew on from there
            Assert.Equal(-1f, p.Y, 2);
            // Of the 1.8 units flown, 1.2 lead to the centre of the entry, which would leave 0.6
            // beyond the exit. The range starts above that because the jump comes before the
            // body's own centre reaches the entry.
            Assert.InRange(p.X - 1.5f, 0.7f, 1.1f);
        }
        else Assert.Equal(new Vector2(0.6f, 2), p, new Vector2Comparer(0.02f));
        Assert.Equal(new Vector2(3, 0), BodyOf(t, body).Velocity, new Vector2Comparer(1e-3f));
        Assert.Equal(spin, BodyOf(t, body).AngularVelocity, 3);
    }

    // ---- key ----

    const string KeyParts = """
        { "use": "Parts/key", "name": "key_1", "children": [ { "name": "key", "position": [0, 1] }, { "name": "barrier", "position": [1.5, 0] } ] }
    """;

    [Theory]
    [InlineData("ball")]
    [InlineData("mirror")]
    public void Taking_a_key_opens_the_barrier_sends_the_ball_home_then_shows_the_effect_and_plays_the_sound(string taker)
    {
        var audio = new SnapshotAudio();
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(KeyParts))), options: new GameOptions { Audio = audio });
        t.Game.RunFrames(30);
        var start = t.Stages.ball_pos_set;
        var key = t.Scene.Find("key")!;
        var barrier = t.Scene.Find("barrier")!;
        var effect = t.Scene.Find("effect")!;
        var mirror = t.Scene.Find("mirror")!;
        // Runs inside the Play call, so it freezes the state at the moment of the sound. Other
        // clips are ignored, and Seen stays null until the key's clip arrives, which is what the
        // wait below looks for.
        audio.OnPlay = clip =>
        {
            if (clip != "key") return;
            // at the sound everything before it has happened
            audio.Seen = new[] { key.ActiveSelf, barrier.ActiveSelf, effect.ActiveSelf, mirror.ActiveSelf };
            audio.BallAt = t.Ball.WorldPosition;
        };
        // The key lies one unit below, a third of a second away at this speed, well within the 2 s
        // allowed.
        Throw(t, taker, new Vector2(0, 2.0f), new Vector2(0, -3));
        Assert.True(t.RunUntilWithinGameSeconds(() => audio.Seen is not null, 2));
        Assert.Equal(new[] { false, false, true, false }, audio.Seen); // key and barrier gone, effect on, resettable parts hidden for their reset
        // Holds for both takers: a mirror ball that takes the key also sends the main ball back to
        // its start.
        Assert.Equal(start, audio.BallAt);
        Assert.Contains("key", audio.Played);
        t.Game.RunFrames(t.SecondsToFrames(0.6));
        Assert.True(mirror.ActiveSelf); // back with the ball 0.5 s later
        // Together with the 0.6 s above this makes 3.1 s since the sound, just past the effect's 3
        // s.
        t.Game.RunFrames(t.SecondsToFrames(2.5));
        Assert.False(effect.ActiveSelf); // 3 s after the key
    }

    [Fact]
    public void A_barrier_stays_open_after_a_lost_ball()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(KeyParts))), ints: new() { ["life"] = 5 });
        t.Game.RunFrames(30);
        Throw(t, "ball", new Vector2(0, 2.0f), new Vector2(0, -3));
        Assert.True(t.RunUntilWithinGameSeconds(() => !t.Scene.Find("barrier")!.ActiveSelf, 2));
        // 60 frames are 1.2 s of game time, longer than the 0.5 s reset that the key itself sets
        // off, so the loss below begins after that reset is over.
        t.Game.RunFrames(60);
        t.DropOnFrame(t.Ball, -2);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.life == 4, 2));
        t.Game.RunFrames(t.SecondsToFrames(1));
        // The ball being back shows that the reset after the loss has run, which is the moment a
        // barrier could have closed again.
        Assert.True(t.Ball.ActiveSelf);
        Assert.False(t.Scene.Find("barrier")!.ActiveSelf);
        Assert.False(t.Scene.Find("key")!.ActiveSelf);
    }

    // ---- breakable ----

    const string Glass = """
        { "use": "Parts/breakable", "name": "glass", "position": [1.2, 0], "components": [ { "type": "EdgeCollider", "points": [[-0.5, 0], [0.5, 0]] } ] }
    """;

    /// <summary>
    /// All three must agree: collider on, shape drawn and the first child hidden. A half-broken
    /// pane therefore counts as not whole.
    /// </summary>
    static bool Whole(SceneObject glass) =>
        glass.Get<EdgeCollider>()!.Enabled && glass.Get<ShapeRenderer>()!.Enabled && !glass.Child(0)!.ActiveSelf;

    [Fact]
    public void A_mirror_ball_leaves_glass_whole_and_the_main_ball_breaks_it()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Glass))));
        var glass = t.Scene.Find("glass")!;
        Throw(t, "mirror", new Vector2(1.2f, 0.6f), new Vector2(0, -3));
        // 20 steps at speed 3 cover 1.2 units, so a ball that passed through would end near -0.6,
        // below the glass at height 0.
        t.Game.RunSteps(20);
        Assert.True(Whole(glass));
        Assert.True(Pos(t, "mirror").Y > 0); // it bounced off
        // Clears the mirror ball out of the way; without gravity or speed it stays there while the
        // main ball strikes.
        Throw(t, "mirror", new Vector2(2.2f, 3), Vector2.Zero);
        Throw(t, "ball", new Vector2(1.2f, 0.6f), new Vector2(0, -3));
        t.Game.RunSteps(20);
        // The three parts are checked one by one, since a false Whole would be satisfied by a
        // single change.
        Assert.False(glass.Get<EdgeCollider>()!.Enabled);
        Assert.False(glass.Get<ShapeRenderer>()!.Enabled);
        Assert.True(glass.Child(0)!.ActiveSelf);
    }

    [Fact]
    public void The_reset_after_a_lost_ball_makes_broken_idle_glass_whole_where_it_started()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Glass))), ints: new() { ["life"] = 3 });
        var glass = t.Scene.Find("glass")!;
        Throw(t, "ball", new Vector2(1.2f, 0.6f), new Vector2(0, -3));
        t.Game.RunSteps(20);
        Assert.False(Whole(glass));
        t.Game.Do(() => t.Gm.f_ball_reset());
        // Whole looks at the parts of the glass and not at its own ActiveSelf, so it can hold
        // right after the reset call; the object being shown is checked 0.6 s later.
        Assert.True(Whole(glass));
        Assert.Equal(new Vector3(1.2f, 0, 0), glass.WorldPosition);
        t.Game.RunFrames(t.SecondsToFrames(0.6));
        Assert.True(glass.ActiveSelf);
        // whole again means solid again
        Throw(t, "mirror", new Vector2(1.2f, 0.6f), new Vector2(0, -3));
        t.Game.RunSteps(20);
        Assert.True(Pos(t, "mirror").Y > 0);
    }

    // ---- levitation ----

    [Theory]
    [InlineData("mirror", 0.1f, 1f)]
    [InlineData("mirror", 0.3f, 1f)]
    [InlineData("box", 0.1f, 0.6f)]
    [InlineData("ball", 0.25f, 1f)]
    public void A_levitation_zone_pushes_up_by_its_power_every_step_a_body_stays_inside(string body, float power, float mass)
    {
        var zone = $$"""{ "use": "Parts/lev_zone", "name": "lev", "position": [0.8, 1], "components": [ { "type": "SCR_block_lev", "lev_power": {{power}} }, { "type": "BoxCollider", "size": [3, 3] } ] }""";
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(zone))));
        // The zone reaches from -0.5 to 2.5 in height. Even at 0.3 a step the mirror ball climbs
        // only about 0.55 units in the 13 steps, so it stays inside throughout.
        Throw(t, body, new Vector2(0.8f, 0.5f), Vector2.Zero);
        t.Game.RunSteps(3); // inside, past the step it entered
        var speeds = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            t.Game.RunSteps(1);
            speeds.Add(BodyOf(t, body).Velocity.Y);
        }
        // With gravity off the zone alone changes the speed, by power over mass in each step: the
        // box gains 0.1 / 0.6, about 0.167.
        for (int i = 1; i < speeds.Count; i++) Assert.Equal(power / mass, speeds[i] - speeds[i - 1], 3);
    }

    [Fact]
    public void A_levitation_zone_leaves_a_body_outside_alone()
    {
        var zone = """{ "use": "Parts/lev_zone", "name": "lev", "position": [0.8, 1] }""";
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(zone))));
        Throw(t, "mirror", new Vector2(2.2f, 0.5f), Vector2.Zero);
        t.Game.RunSteps(10);
        // Exact zero is a fair demand because Throw has switched gravity off, so any push at all
        // would show.
        Assert.Equal(Vector2.Zero, BodyOf(t, "mirror").Velocity);
    }

    // ---- switches ----

    const string Switches = """
        { "use": "Parts/switch_block", "name": "sw_plus", "position": [0.5, 1] },
        { "use": "Parts/switch_block", "name": "sw_minus", "position": [0.5, 2], "components": [ { "type": "leviation_switch", "switch_lev": -1 } ] }
    """;

    static (bool Plus, bool Minus) Switched(TestGame t)
    {
        bool On(string name)
        {
            var o = t.Scene.Find(name)!;
            bool collider = o.Get<BoxCollider>()!.Enabled;
            // The animator's flag has to match the collider, so what is seen and what is solid
            // cannot drift apart unnoticed.
            Assert.Equal(collider, o.Get<Animator>()!.GetBool("switch"));
            return collider;
        }
        return (On("sw_plus"), On("sw_minus"));
    }

    static void Press(TestGame t)
    {
        // The blocks answer to the key going down, not to its release: the poll test below sees
        // the change while the key is still held.
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(2);
        t.Game.KeyUp(Key.Space);
        // the switches follow within 0.2 s of game time
        t.Game.RunFrames(t.SecondsToFrames(0.2));
    }

    [Fact]
    public void Switch_blocks_take_turns_with_every_press()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Switches))));
        t.Game.RunFrames(2);
        var seen = new List<(bool, bool)> { Switched(t) };
        for (int i = 0; i < 3; i++)
        {
            Press(t);
            seen.Add(Switched(t));
        }
        Assert.Equal(new[] { (true, false), (false, true), (true, false), (false, true) }, seen);
    }

    [Fact]
    public void The_phase_of_the_switches_carries_over_to_the_next_stage()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Switches)), (2, Stage(Switches))));
        t.Game.RunFrames(2);
        // An odd number of presses ends on the opposite of the starting phase, so a phase that
        // began afresh in stage 2 would be noticed. After an even number the two would look alike.
        for (int i = 0; i < 3; i++) Press(t);
        t.Game.Do(() => t.Ui.go_next_btn());
        t.Game.RunFrames(2);
        Assert.Equal(2, t.Stages.stagenum);
        Assert.Equal((false, true), Switched(t));
    }

    [Fact]
    public void A_switch_shows_its_change_before_the_next_poll_ends()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Switches))));
        t.Game.RunFrames(2);
        t.Game.KeyDown(Key.Space);
        // This frame takes in the press. The limit below is about 0.19 s, slightly less than one
        // full poll of 0.2 s.
        t.Game.RunFrames(1);
        var plus = t.Scene.Find("sw_plus")!.Get<Animator>()!;
        // 0.2 s of game time is 10 frames at play speed
        Assert.True(t.RunUntilWithinGameSeconds(() => !plus.GetBool("switch"), 11.5 / 60));
        t.Game.KeyUp(Key.Space);
    }

    // ---- reverse gravity ----

    const string Reverse = """
        { "use": "Parts/reverse_zone", "name": "rev_a", "position": [0, 2], "components": [ { "type": "BoxCollider", "size": [1.6, 1.6] } ] },
        { "use": "Parts/reverse_zone", "name": "rev_b", "position": [1.0, 2], "components": [ { "type": "BoxCollider", "size": [1.6, 1.6] } ] }
    """;

    [Fact]
    public void The_ball_falls_up_in_a_reverse_zone_keeps_its_scale_in_a_second_one_and_leaves_at_one_point_one()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Reverse))));
        var ball = BodyOf(t, "ball");
        var scales = new List<float>();
        // Speed is cleared so the ball stays near the chosen spot, and two steps give the physics
        // time to notice which zones it is in.
        void Place(float x, float y)
        {
            t.Game.Do(() => { ball.Object.WorldPosition = new Vector3(x, y, 0); ball.Velocity = Vector2.Zero; });
            t.Game.RunSteps(2);
            scales.Add(ball.GravityScale);
        }
        // Starting from 1 makes both expected values, -1.1 inside and 1.1 outside, recognisable as
        // set by the zones and not left over.
        t.Game.Do(() => ball.GravityScale = 1f);
        Place(-0.5f, 2);  // in the first zone only
        // The zones overlap from x 0.2 to 0.8. If entering merely flipped the sign, the second
        // zone would turn -1.1 back to 1.1 here.
        Place(0.5f, 2);   // in both: already reversed, kept
        Place(0.5f, 2.1f);
        Place(2.2f, -1);  // out of both
        Assert.Equal(new[] { -1.1f, -1.1f, -1.1f, 1.1f }, scales);
    }

    [Fact]
    public void A_reverse_zone_turns_twenty_degrees_a_second_and_leaves_mirror_balls_alone()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(Reverse))));
        var zone = t.Scene.Find("rev_a")!;
        float before = zone.WorldRotationZ;
        t.Game.RunFrames(t.SecondsToFrames(1));
        // Zero decimals compares whole degrees, which leaves room for the turn not ending exactly
        // on the second.
        Assert.Equal(20f, zone.WorldRotationZ - before, 0);
        // The spot is 0.5 from the zone's centre, less than its half width of 0.8, so it is inside
        // however far the zone has turned.
        t.Game.Do(() => { var m = BodyOf(t, "mirror"); m.Object.WorldPosition = new Vector3(-0.5f, 2, 0); m.Velocity = Vector2.Zero; });
        t.Game.RunSteps(3);
        Assert.Equal(1.1f, BodyOf(t, "mirror").GravityScale);
    }

    sealed class SnapshotAudio : Tumblewick.Platform.Audio.IAudioOutput
    {
        public readonly List<string> Played = new();
        public Action<string>? OnPlay;
        public bool[]? Seen;
        public Vector3 BallAt;
        /// <summary>
        /// The clip is recorded before the callback runs, so a callback already finds it in Played.
        /// </summary>
        public void Play(string clip, float volume = 1f) { Played.Add(clip); OnPlay?.Invoke(clip); }
        public void PlayMusic(string clip, bool loop) { }
        public void StopMusic() { }
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
