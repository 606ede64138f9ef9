/*
 * Exercises the scene layer with small components made for the purpose: clock, routines, hook
 * order, destroying, physics contacts, templates, easing, tweens and the handling of exceptions.
 * Most scene tests build a world with Bare, push it forward with Frames and then read the lists
 * the components filled. Frames uses a fixed length, so time is counted in frames and nothing
 * waits on a real clock. The template and easing tests call their classes directly, and the last
 * test runs the full headless game to see how it ends after a fault.
 */
using System.Collections;
using System.Numerics;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Tween;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The engine layer on its own: a bare scene with no game in it.</summary>
public class EngineTests
{
    /// <summary>
    /// The preference store gets no folder and the log no file, so a scene leaves nothing on disk.
    /// Templates come from the game's own content unless a test names another root.
    /// </summary>
    internal static GameScene Bare(string? contentRoot = null)
    {
        var log = new GameLog(null, false);
        var scene = new GameScene(new SceneSettings(log, new PrefStore(null, log), new TemplateLibrary(contentRoot ?? GameHost.ContentRoot, null, log),
            new PlatformServices(), new Vector2(1080, 2340), 1));
        scene.MakeCurrent();
        return scene;
    }

    /// <summary>
    /// Steps the scene by n frames of equal length with one untouched input. At the default length
    /// 60 frames make one real second, and game time is that multiplied by TimeScale.
    /// </summary>
    internal static void Frames(GameScene s, int n, double seconds = 1.0 / 60)
    {
        var input = new InputFrame();
        for (int i = 0; i < n; i++) s.Frame(seconds, input);
    }

    sealed class Recorder : Component
    {
        /// <summary>
        /// Holds the hooks in the order they ran, so a test can compare a whole life cycle or pick
        /// out single contacts.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void Awake() => Events.Add("awake");
        protected internal override void OnEnable() => Events.Add("enable");
        protected internal override void Start() => Events.Add("start");
        protected internal override void OnDisable() => Events.Add("disable");
        protected internal override void OnDestroy() => Events.Add("destroy");
        protected internal override void OnZoneEnter(Collider other) => Events.Add("enter " + other.Object.Name);
        /// <summary>
        /// Stay can be reported many times in a row, so a repeat right after the same entry is
        /// dropped. Events[^1] needs a non-empty list, which holds because awake and enable are
        /// recorded before contacts.
        /// </summary>
        protected internal override void OnZoneStay(Collider other) { if (Events[^1] != "stay " + other.Object.Name) Events.Add("stay " + other.Object.Name); }
        protected internal override void OnZoneExit(Collider other) => Events.Add("exit " + other.Object.Name);
        protected internal override void OnCollisionEnter(Collision c)
        {
            Events.Add("hit " + c.OtherObject.Name);
            if (HideOnHit) Object.SetActive(false); // safe: contacts come after the world step
        }
        public bool HideOnHit;
    }

    [Fact]
    public void At_play_speed_a_frame_runs_one_step_and_paused_none()
    {
        var s = Bare();
        // At this speed a frame is 1.2 / 60 = 0.02 seconds of game time, exactly one step at 50
        // steps a second, so 600 frames give 600 steps and 12 seconds.
        s.Clock.TimeScale = 1.2f;
        Frames(s, 600);
        Assert.Equal(600, s.Clock.StepCount);
        Assert.Equal(12.0, s.Clock.FrameGameTime, 6);
        s.Clock.TimeScale = 0;
        Frames(s, 60);
        Assert.Equal(600, s.Clock.StepCount);
        // Real time goes on during the pause: 600 + 60 frames at 60 a second are 11 seconds.
        Assert.Equal(11.0, s.Clock.RealTime, 6);
        s.Clock.TimeScale = 1f;
        Frames(s, 600); // 50 steps a second of game time
        // At normal speed 600 frames are 10 seconds of game time, so 500 steps are added to the
        // 600 before.
        Assert.Equal(1100, s.Clock.StepCount);
    }

    [Fact]
    public void Routines_wait_on_game_or_real_time_and_end_with_their_object()
    {
        var s = Bare();
        s.Clock.TimeScale = 1.2f;
        var o = s.CreateObject("holder");
        var c = o.Add(new Recorder());
        var log = new List<string>();
        IEnumerator Body(string name, Wait wait)
        {
            log.Add(name + " begins");
            yield return wait;
            log.Add(name + " ends");
        }
        // At speed 1.2 this game wait lasts one real second, just as long as the real wait below;
        // only the pause can tell the two apart.
        c.StartRoutine(Body("game", Wait.Seconds(1.2)));
        c.StartRoutine(Body("real", Wait.RealSeconds(1.0)));
        var stopped = c.StartRoutine(Body("stopped", Wait.Seconds(0.1)));
        c.StopRoutine(stopped);
        // No frame has run yet, so StartRoutine itself must carry a routine to its first yield.
        // The stopped one has therefore begun, but must not end.
        Assert.Equal(new[] { "game begins", "real begins", "stopped begins" }, log);
        s.Clock.TimeScale = 0;
        // One frame more than the 60 that make a second, so rounding in the summed time cannot
        // leave the wait just short.
        Frames(s, 61);
        Assert.Equal(new[] { "game begins", "real begins", "stopped begins", "real ends" }, log);
        s.Clock.TimeScale = 1.2f;
        // With time running again, 61 frames of 0.02 seconds give 1.22, past the 1.2 seconds asked
        // for.
        Frames(s, 61);
        Assert.Contains("game ends", log);
        Assert.DoesNotContain("stopped ends", log);

        c.Invoke(() => log.Add("late"), 0.5f);
        o.SetActive(false); // hiding the object stops its routines and calls
        // The call was due after 0.5 seconds, or 25 frames at this speed, so 60 frames would
        // surely have shown it had hiding the object not cancelled it.
        Frames(s, 60);
        Assert.DoesNotContain("late", log);
    }

    [Fact]
    public void A_wait_kept_and_yielded_later_still_means_what_it_said()
    {
        var s = Bare();
        s.Clock.TimeScale = 1;
        var c = s.CreateObject("holder").Add(new Recorder());
        var log = new List<string>();
        // made up front and kept, while other waits are made and yielded in between
        var twoSeconds = Wait.Seconds(2.0);
        // A wait holds a kind and a length, not an end time; the count starts when it is yielded,
        // not here where it is made.
        var halfReal = Wait.RealSeconds(0.5);
        IEnumerator Kept()
        {
            yield return Wait.Seconds(0.1);
            yield return Wait.NextStep;
            log.Add($"kept begins {s.Clock.FrameGameTime:F1}");
            yield return twoSeconds;
            log.Add($"two seconds later {s.Clock.FrameGameTime:F1}");
            s.Clock.TimeScale = 0;
            yield return halfReal;
            log.Add($"half a real second later {s.Clock.RealTime:F1}");
            yield return twoSeconds; // the same wait again means the same again
            log.Add("never: game time stands still");
        }
        // Keeps yielding short waits all through the game-time part, so state shared between waits
        // would disturb the kept ones.
        IEnumerator Others()
        {
            while (true) yield return Wait.Seconds(0.05);
        }
        c.StartRoutine(Others());
        c.StartRoutine(Kept());
        // The routine needs 0.1 + 2.0 + 0.5 = 2.6 real seconds. The remaining 1.4 of the four pass
        // with game time at zero, so its last wait must not end.
        Frames(s, 60 * 4);
        Assert.Equal(new[] { "kept begins 0.1", "two seconds later 2.1", "half a real second later 2.6" }, log);
        // Being yielded twice has not altered the object, which is what allows it to be shared.
        Assert.Equal((WaitKind.GameSeconds, 2.0), (twoSeconds.Kind, twoSeconds.Length));
        // one wait per kind and length, shared: a routine waiting in a loop allocates nothing
        Assert.Same(twoSeconds, Wait.Seconds(2.0));
        Assert.NotSame(twoSeconds, Wait.RealSeconds(2.0));
    }

    [Fact]
    public void Hooks_run_in_their_order()
    {
        var s = Bare();
        var o = s.CreateObject("thing");
        var r = o.Add(new Recorder());
        // Start belongs to the first frame, so this frame puts it ahead of the disable that
        // follows.
        Frames(s, 1);
        o.SetActive(false);
        // Showing the object again must bring a second enable but no second awake or start.
        o.SetActive(true);
        s.Destroy(o);
        Assert.False(o.IsDestroyed); // at the end of the frame
        Frames(s, 1);
        Assert.True(o.IsDestroyed);
        // Destroying an object that is still active disables it first, hence the last pair.
        Assert.Equal(new[] { "awake", "enable", "start", "disable", "enable", "disable", "destroy" }, r.Events);
    }

    /// <summary>Counts its frames; the first of them, on its first frame, destroys another now and adds a third.</summary>
    sealed class Ticker : Component
    {
        /// <summary>
        /// One list is shared by all the tickers of a test, so it shows the order across objects
        /// and not just within one.
        /// </summary>
        public readonly List<string> Heard;
        public Ticker(List<string> heard) => Heard = heard;
        public SceneObject? DestroysNow;
        public bool AddsOne;
        protected internal override void Update()
        {
            Heard.Add(Object.Name);
            // The field is cleared before the call, so the destroy happens on the first update
            // only.
            if (DestroysNow is { } other) { DestroysNow = null; Scene.DestroyImmediate(other); }
            // The new ticker writes to the same list but has AddsOne unset, so it does not add
            // more in turn.
            if (AddsOne) { AddsOne = false; Scene.CreateObject("added").Add(new Ticker(Heard)); }
        }
    }

    [Fact]
    public void A_frame_hook_may_destroy_a_later_one_and_add_another_which_runs_from_the_next_frame()
    {
        var s = Bare();
        var heard = new List<string>();
        var first = s.CreateObject("first");
        var second = s.CreateObject("second");
        var third = s.CreateObject("third");
        first.Add(new Ticker(heard) { DestroysNow = second, AddsOne = true });
        second.Add(new Ticker(heard));
        third.Add(new Ticker(heard));
        Frames(s, 2);
        // Frame one gives first and third: second is gone before its turn, and the new object does
        // not run yet. Frame two gives first, third and added.
        Assert.Equal(new[] { "first", "third", "first", "third", "added" }, heard);
    }

    sealed class TakesAlong : Component
    {
        public SceneObject? Other;
        /// <summary>
        /// Marks another object while the scene is already working through its destroys, the case
        /// where a mark could be missed.
        /// </summary>
        protected internal override void OnDestroy() => Scene.Destroy(Other);
    }

    [Fact]
    public void What_a_destroy_marks_for_destroying_goes_at_the_end_of_the_same_frame()
    {
        var s = Bare();
        var first = s.CreateObject("first");
        var second = s.CreateObject("second");
        first.Add(new TakesAlong { Other = second });
        Frames(s, 1);
        s.Destroy(first);
        // A single frame has to clear both objects; putting the second mark off to the next frame
        // would fail the test.
        Frames(s, 1);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed, "marked while the frame's destroys ran, and not lost");
    }

    [Fact]
    public void A_ball_in_the_air_falls_and_bounces_off_a_line()
    {
        var s = Bare();
        s.Clock.TimeScale = 1;
        var floor = s.CreateObject("floor");
        floor.Add(new EdgeCollider { Points = new[] { new Vector2(-3, 0), new Vector2(3, 0) } });
        var ball = s.CreateObject("ball");
        ball.LocalPosition = new Vector3(0, 2, 0);
        var body = ball.Add(new Body2D { GravityScale = 1 });
        ball.Add(new CircleCollider { Radius = 0.2f, Restitution = 0.6f });
        var seen = ball.Add(new Recorder());

        Frames(s, 30); // half a second: s = g t² / 2
        // Half a second of falling covers 9.81 × 0.25 / 2, about 1.23, so the ball should be near
        // 0.77. That is still above the line, and the 0.1 either way allows for stepping in fixed
        // steps.
        Assert.InRange(ball.WorldPosition.Y, 2 - 9.81f * 0.25f / 2 - 0.1f, 2 - 9.81f * 0.25f / 2 + 0.1f);
        bool wentUp = false;
        // Looks after each frame, because the ball moves upward only for a short while after a
        // bounce and one look at the end could miss it.
        for (int i = 0; i < 120; i++)
        {
            Frames(s, 1);
            wentUp |= body.Velocity.Y > 1f;
        }
        Assert.True(wentUp);
        Assert.Contains("hit floor", seen.Events);
        // A ball of radius 0.2 lying on the line at height 0 has its centre near 0.2; the lower
        // bound allows slight sinking but not falling through.
        Assert.True(ball.WorldPosition.Y > 0.15f);
    }

    [Fact]
    public void Zones_report_enter_stay_and_exit_and_a_contact_may_hide_the_body()
    {
        var s = Bare();
        s.Clock.TimeScale = 1;
        var zone = s.CreateObject("zone");
        zone.LocalPosition = new Vector3(0, 1, 0);
        // A sensor reports bodies without stopping them. This one covers heights 0.75 to 1.25, so
        // the ball dropped from 2 passes through it on its way to the floor at -1.
        zone.Add(new BoxCollider { Size = new Vector2(1, 0.5f), Sensor = true });
        var zoneSeen = zone.Add(new Recorder());
        var floor = s.CreateObject("floor");
        floor.Add(new EdgeCollider { Points = new[] { new Vector2(-3, -1), new Vector2(3, -1) } });
        var ball = s.CreateObject("ball");
        ball.LocalPosition = new Vector3(0, 2, 0);
        ball.Add(new Body2D());
        ball.Add(new CircleCollider { Radius = 0.2f });
        var ballSeen = ball.Add(new Recorder { HideOnHit = true });

        Frames(s, 120);
        // The zone's own life-cycle entries are filtered out, leaving one enter, one stay
        // (Recorder drops the repeats) and one exit, in that order.
        Assert.Equal(new[] { "enter ball", "stay ball", "exit ball" }, zoneSeen.Events.Where(e => !e.StartsWith("awake") && !e.StartsWith("enable") && !e.StartsWith("start")));
        Assert.Contains("hit floor", ballSeen.Events);
        Assert.False(ball.ActiveSelf);
        var y = ball.WorldPosition.Y;
        Frames(s, 30);
        // Exact equality is meant: even a single further step of falling would change the height.
        Assert.Equal(y, ball.WorldPosition.Y); // a hidden body is out of the world
    }

    [Fact]
    public void Template_parts_are_copied_and_changed_by_the_nodes_that_use_them()
    {
        const string part = """
        { "name": "part", "tag": "trigger", "components": [ { "type": "CircleCollider", "radius": 0.5 } ],
          "children": [ { "name": "a", "position": [1, 0] }, { "name": "b" } ] }
        """;
        const string stage = """
        { "children": [ { "use": "Parts/p", "name": "mine", "position": [2, 3],
            "components": [ { "type": "CircleCollider", "sensor": true }, { "type": "ShapeRenderer" } ],
            "children": [ { "name": "a", "scale": 2 }, { "name": "c" } ] } ] }
        """;
        // The last argument supplies the text of a part by its path, or null for an unknown one,
        // so no files are needed.
        var t = TemplateParser.Parse("Stage/x", stage, p => p == "Parts/p" ? part : null);
        var node = t.Root.Children.Single();
        // The name and position come from the using node and the tag from the part. A position of
        // two numbers gets a depth of 0.
        Assert.Equal(("mine", "trigger", new Vector3(2, 3, 0)), (node.Name, node.Tag, node.Position));
        // A component of a type the part already has is merged into it, and a new type is added
        // after. The one CircleCollider thus keeps radius 0.5 and gains sensor.
        Assert.Equal(new[] { "CircleCollider", "ShapeRenderer" }, node.Components.Select(c => c.Type));
        Assert.Equal(0.5, node.Components[0].Fields["radius"]!.GetValue<double>());
        Assert.True(node.Components[0].Fields["sensor"]!.GetValue<bool>());
        // Children are matched by name: "a" is in both and is merged, "b" comes from the part
        // alone, and "c" is new and goes last.
        Assert.Equal(new[] { "a", "b", "c" }, node.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(1, 0, 0), node.Children[0].Position);
        // A single scale number applies to all three axes, while the position of "a" still comes
        // from the part.
        Assert.Equal(new Vector3(2), node.Children[0].Scale);
    }

    [Theory]
    [InlineData("{ \"position\": [1] }")]
    [InlineData("{ \"rotation\": \"up\" }")]
    [InlineData("{ \"children\": {} }")]
    [InlineData("{ \"components\": [ { \"radius\": 1 } ] }")]
    [InlineData("{ \"use\": \"Parts/p\" }")]
    public void Bad_templates_are_refused_with_a_reason(string json)
    {
        // The part handed back here uses itself, so the last row checks that a circle of parts is
        // refused instead of being followed without end.
        var e = Assert.Throws<TemplateFormatException>(() => TemplateParser.Parse("Stage/bad", json, p => p == "Parts/p" ? "{ \"use\": \"Parts/p\" }" : null));
        // The message may start with the stage or with the part where the trouble was found; the
        // replacement lets one check accept both.
        Assert.StartsWith("Stage/bad", e.Message.Replace("Parts/p", "Stage/bad"));
    }

    [Fact]
    public void Templates_outside_their_folder_are_refused()
    {
        var log = new GameLog(null, false);
        var lib = new TemplateLibrary(GameHost.ContentRoot, null, log);
        // The path climbs out of the content folder, and the answer must be null with a line in
        // the log, not an exception.
        Assert.Null(lib.Load("../../etc/passwd"));
        Assert.Contains(log.Lines, l => l.Contains("refused"));
    }

    [Theory]
    [InlineData("easeOutElastic")]
    [InlineData("easeInElastic")]
    [InlineData("easeInBack")]
    [InlineData("linear")]
    public void Ease_curves_start_at_zero_and_end_at_one(string name)
    {
        var f = Ease.ByName(name);
        // Compared to four decimal places, since the curves are worked out in floating point.
        Assert.Equal(0, f(0), 4);
        Assert.Equal(1, f(1), 4);
    }

    [Fact]
    public void Ease_curves_have_their_shape()
    {
        // Curves may leave the range 0 to 1 on the way; these two would lose their look if the
        // values were clamped.
        Assert.True(Ease.InBack(0.2f) < 0, "ease-in-back first pulls back");
        Assert.True(Ease.OutElastic(0.1f) > 1, "ease-out-elastic overshoots early");
        Assert.Throws<ArgumentException>(() => Ease.ByName("bouncy"));
    }

    [Fact]
    public void A_shake_moves_the_object_and_puts_it_back()
    {
        var s = Bare();
        s.Clock.TimeScale = 1;
        var cam = s.CreateObject("cam");
        cam.LocalPosition = new Vector3(0, 0, -10);
        s.Tweens.ShakePosition(cam, new Vector3(0.2f, 0.2f, 0), 0.5f);
        // Five frames are about 0.08 seconds, well inside the half-second shake, so the object
        // must be off its place but within the strength of 0.2.
        Frames(s, 5);
        Assert.NotEqual(new Vector3(0, 0, -10), cam.LocalPosition);
        Assert.InRange(MathF.Abs(cam.LocalPosition.X), 0, 0.2f);
        Frames(s, 30);
        // After 35 frames, about 0.58 seconds, the shake is over. The comparison is exact, so the
        // start position must be put back and not just approached.
        Assert.Equal(new Vector3(0, 0, -10), cam.LocalPosition);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var s = Bare();
        var o = s.CreateObject("bad");
        o.Add(new Exploding());
        Frames(s, 3);
        Assert.Contains(s.Log.Lines, l => l.StartsWith(GameLog.WarningMark) && l.Contains("Exploding"));
        // Update throws in each of the three frames, and the frame count shows that none was cut
        // short.
        Assert.Equal(3, s.Clock.FrameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_in_which_game_code_threw_fails_unless_the_check_allows_it(bool allowed)
    {
        // Not in a using statement, because Dispose is what the test examines: it may throw, and
        // it is called by hand below.
        var game = HeadlessGame.Start(new GameOptions { FaultsAllowed = allowed });
        game.RunFrames(2);
        game.Do(() => game.Scene.CreateObject("bad").Add(new Exploding()));
        game.RunFrames(2);
        // A fault is collected whether or not it is allowed; the option changes only what Dispose
        // does about it.
        Assert.Contains(game.Faults, f => f.Contains("Exploding") && f.Contains("boom"));
        if (allowed) game.Dispose();
        else Assert.Throws<GameFaultException>(game.Dispose);
    }

    sealed class Exploding : Component
    {
        /// <summary>
        /// Throws on each update, and the text "boom" lets a test recognise this fault among
        /// others.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
