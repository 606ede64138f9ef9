using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Tests;

/// <summary>
/// A collision begins once per pair of colliders, however many of their pieces touch: a ball
/// rolling along a floor of many short segments meets the floor only when it lands on it, not
/// as it passes from one segment to the next, and enters and leaves a zone of several segments once,
/// staying in it at every step between.
/// </summary>
public class ContactEventTests
{
    sealed class Ear : Component
    {
        public readonly List<string> Heard = new();
        public int EntersWhileTouching;
        bool _touchedFloor;
        // before each step: whether the last step left the ball on the floor
        protected internal override void FixedUpdate() =>
            _touchedFloor = Scene.Physics.TouchingOf(Object.Get<Collider>()!).Any(c => c.Object.Name == "floor");
        protected internal override void OnCollisionEnter(Collision c)
        {
            Heard.Add("enter " + c.OtherObject.Name);
            if (_touchedFloor) EntersWhileTouching++;
        }
        public long EnteredAt, LeftAt;
        public int Stays;
        protected internal override void OnZoneEnter(Collider other)
        {
            Heard.Add("zone-enter " + other.Object.Name);
            EnteredAt = Scene.Clock.StepCount;
        }
        protected internal override void OnZoneStay(Collider other) => Stays++;
        protected internal override void OnZoneExit(Collider other)
        {
            Heard.Add("zone-exit " + other.Object.Name);
            LeftAt = Scene.Clock.StepCount;
        }
    }

    static Vector2[] Segments(float from, float to, float y, int count) =>
        Enumerable.Range(0, count + 1).Select(i => new Vector2(from + (to - from) * i / count, y)).ToArray();

    /// <summary>
    /// The touching pairs are kept from step to step from what began and ended, not walked anew:
    /// after every frame of a busy session (boxes falling into a pile, a ball launched about a
    /// stage of lines and zones) they must be the very pairs, in the very order, that a walk of
    /// every contact finds.
    /// </summary>
    [Fact]
    public void The_pairs_kept_touching_are_always_those_a_walk_of_every_contact_finds_in_its_order()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        Tumblewick.Authoring.LooseBoxes.Add(t.Scene, 60);
        var physics = t.Scene.Physics;
        int frames = 0, touching = 0, began = 0;
        var before = new HashSet<long>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frames++)
            {
                t.Game.RunFrames(1);
                var kept = physics.KeptPairs();
                var walked = physics.WalkedPairs();
                Assert.True(walked.Select(p => p.Key).SequenceEqual(kept), $"frame {frames}: the pairs kept differ from the pairs walked");
                // each frame is one step here: what began is what touches now and did not then
                var fresh = walked.Select(p => p.Key).Where(k => !before.Contains(k)).ToList();
                var (keptFresh, keptZones) = physics.KeptEvents();
                Assert.True(fresh.SequenceEqual(keptFresh), $"frame {frames}: the pairs kept as new differ from those that began");
                Assert.True(walked.Where(p => p.Zone).Select(p => (p.Key, fresh.Contains(p.Key))).SequenceEqual(keptZones), $"frame {frames}: the zones kept differ");
                before = walked.Select(p => p.Key).ToHashSet();
                touching = Math.Max(touching, kept.Count);
                began += fresh.Count;
            }
        }
        Frames(30);
        foreach (int hold in new[] { 12, 30, 47, 21, 38 })
        {
            t.Game.KeyDown(Platform.Input.Key.Space);
            Frames(hold);
            t.Game.KeyUp(Platform.Input.Key.Space);
            Frames(200);
        }
        Assert.True(touching > 60 && began > 60, $"at most {touching} pairs touched, {began} began");
    }

    [Fact]
    public void A_ball_rolling_over_many_segments_meets_the_floor_only_when_it_lands_and_passes_a_long_zone_once()
    {
        using var t = new TestGame();
        var scene = t.Scene;
        scene.MakeCurrent();
        var floor = scene.CreateObject("floor");
        floor.LocalPosition = new Vector3(40, 0, 0);
        floor.Add(new EdgeCollider { Points = Segments(-6, 6, 0, 24) });
        var zone = scene.CreateObject("strip");
        zone.LocalPosition = new Vector3(40, 0, 0);
        zone.Add(new EdgeCollider { Points = Segments(-2, 2, 0.1f, 8), Sensor = true });
        var ball = scene.CreateObject("rolling_ball");
        ball.LocalPosition = new Vector3(35, 0.2f, 0);
        var ear = ball.Add(new Ear());
        ball.Add(new Body2D { Mass = 1, Velocity = new Vector2(4, 0) });
        ball.Add(new CircleCollider { Radius = 0.2f });

        t.Game.RunFrames(200);

        Assert.True(ball.WorldPosition.X > 43, $"the ball rolled on to {ball.WorldPosition.X}");
        Assert.Equal(new[] { "zone-enter strip", "zone-exit strip" }, ear.Heard.Where(h => h.StartsWith("zone")));
        // it hops at the joints, and meets the floor again at each landing, never while still on it
        Assert.Contains("enter floor", ear.Heard);
        Assert.Equal(0, ear.EntersWhileTouching);
        // and it hears the zone at every step between its entering and its leaving
        Assert.True(ear.LeftAt > ear.EnteredAt + 10);
        Assert.Equal(ear.LeftAt - ear.EnteredAt - 1, ear.Stays);
    }
}
