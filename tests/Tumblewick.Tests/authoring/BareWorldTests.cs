using Tumblewick.Authoring;
using Tumblewick.Platform.Headless;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Time;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// The bench measures the game's frames against a bare world of the same bodies: that is only
/// fair if the bare world does the same physics, so with the same launches it must move every
/// body exactly as the game does, not just roughly (gravity per body, damping, masses, inertia).
/// </summary>
public class BareWorldTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void With_the_games_launches_the_bare_world_moves_every_body_as_the_game_does(int looseBoxes)
    {
        using var game = HeadlessGame.Start();
        var player = new BenchPlayer(game.Scene, looseBoxes: looseBoxes);
        var ballObject = GameManager.Instance!._lst_Pool[0];
        var copy = BareWorld.Copy(game.Scene.Physics, ballObject.Get<Body2D>());
        Assert.Single(copy, b => b.Launched);
        var bare = new BareWorld(copy);
        var runner = new HeadlessRunner(player);
        var ball = ballObject.Get<SCR_ball>()!;
        var bodies = game.Scene.Physics.NativeWorld.BodyList;
        var last = ball.LastImpulse;
        int launches = 0;
        for (int frame = 0; frame < BenchPlayer.LaunchEvery * 3; frame++)
        {
            long before = game.Scene.Clock.StepCount;
            runner.RunFrame();
            // the game launched during this frame's input, before its steps
            if (ball.LastImpulse != last)
            {
                last = ball.LastImpulse;
                bare.Launch(last.X, last.Y);
                launches++;
            }
            for (long s = before; s < game.Scene.Clock.StepCount; s++) bare.Step((float)GameClock.FixedStep);
            for (int b = 0; b < bodies.Count; b++)
                Assert.True(bodies[b].Position.ToN() == bare.Position(b), $"frame {frame}, body {b}: the game's at {bodies[b].Position.ToN()}, the bare world's at {bare.Position(b)}");
        }
        Assert.True(launches >= 2, "the ball was launched");
        Assert.True(bare.Position(copy.FindIndex(b => b.Launched)).Y > -5, "the ball stayed on the stage");
    }
}
