using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Tests;

/// <summary>
/// A collision begins once per pair of colliders, however many of their pieces touch: a ball
/// rolling along a floor of many short segments meets the floor only when it lands on it, not
/// as it passes from one segment to the next, and enters and leaves a zone of several segments once.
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
        protected internal override void OnZoneEnter(Collider other) => Heard.Add("zone-enter " + other.Object.Name);
        protected internal override void OnZoneExit(Collider other) => Heard.Add("zone-exit " + other.Object.Name);
    }

    static Vector2[] Segments(float from, float to, float y, int count) =>
        Enumerable.Range(0, count + 1).Select(i => new Vector2(from + (to - from) * i / count, y)).ToArray();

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
    }
}
