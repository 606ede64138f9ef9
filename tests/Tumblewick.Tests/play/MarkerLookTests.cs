using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The marker's chevrons point the way the ball is about to go, just ahead of it, brighter outwards and as the charge fills.</summary>
public class MarkerLookTests
{
    // the pad's base turned back, so the pad stays level whichever way the marker points
    static string Stage(int rotation) => $$"""
    {
      "name": "look",
      "children": [
        { "use": "Parts/ball", "position": [0, 0.42] },
        { "use": "Parts/marker", "name": "pad", "position": [0, 0], "rotation": {{rotation}},
          "children": [ { "name": "base", "rotation": {{-rotation}} } ] },
        { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -3.0], [2.6, -3.0]] } ] }
      ]
    }
    """;

    /// <summary>The chevrons as drawn now: for each, its tip, the middle of its two back ends and its colour's alpha.</summary>
    static List<(Vector2 Tip, Vector2 Back, byte Alpha)> Chevrons(TestGame t)
    {
        var look = t.Gm._lst_Trigger[0].Get<MarkerLook>()!;
        var p = new LinePainter(t.Scene.ScreenSize);
        p.BeginWorld(Vector2.Zero, 5);
        t.Game.Do(() => look.Draw(p));
        var lines = p.WorldLines.Where(l => l.Colour.R == look.Color.R && l.Colour.G == look.Color.G).ToList();
        Assert.Equal(4, lines.Count); // two chevrons of two strokes
        var chevrons = new List<(Vector2, Vector2, byte)>();
        for (int i = 0; i < lines.Count; i += 2)
        {
            var (a, b) = (lines[i], lines[i + 1]);
            Assert.Equal(a.B, b.B); // both strokes meet at the tip
            chevrons.Add((a.B, (a.A + b.A) / 2, a.Colour.A));
        }
        return chevrons;
    }

    [Theory]
    [InlineData(90)]
    [InlineData(0)]
    [InlineData(180)]
    public void The_chevrons_point_where_a_release_sends_the_ball(int rotation)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Stage(rotation))), ints: new() { ["life"] = 3 }, frames: 1);
        var ball = t.Ball.Get<SCR_ball>()!;
        var body = t.Ball.Get<Body2D>()!;
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_power >= 1 && body.Velocity.Length() < 1e-3f, 5), "the ball never came to rest on its marker");
        var resting = new Vector2(t.Ball.WorldPosition.X, t.Ball.WorldPosition.Y);

        var idle = Chevrons(t);
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(40);
        var charged = Chevrons(t);
        t.Game.KeyUp(Key.Space);
        t.Game.RunSteps(2);
        var flight = Vector2.Normalize(body.Velocity);

        for (int i = 0; i < idle.Count; i++)
        {
            var (tip, back, alpha) = idle[i];
            var points = Vector2.Normalize(tip - back);
            Assert.True(Vector2.Dot(points, flight) > 0.7f, $"chevron {i} points {points}, the ball flies {flight}");
            Assert.True(Vector2.Dot(tip - resting, points) > 0.3f, $"chevron {i} is not ahead of the ball");
            Assert.True(charged[i].Alpha > alpha, $"chevron {i} does not brighten with the charge");
        }
        // the outer chevron is further ahead and brighter
        Assert.True(Vector2.Dot(idle[1].Tip - idle[0].Tip, flight) > 0);
        Assert.True(idle[1].Alpha > idle[0].Alpha);
    }
}
