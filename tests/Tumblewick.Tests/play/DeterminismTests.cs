using System.Numerics;
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;

namespace Tumblewick.Tests;

public class DeterminismTests
{
    /// <summary>Every dynamic body's position and turn after every physics step of a scripted try.</summary>
    static List<string> Record()
    {
        using var game = StageTrial.Open(1);
        var trace = new List<string>();
        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.RunFrames(1);
                foreach (var (name, p, r) in game.Scene.Physics.Snapshot())
                    trace.Add($"{game.Steps} {name} {p.X:R} {p.Y:R} {r:R}");
            }
        }
        Steps(40);
        game.KeyDown(Key.Space);
        Steps(37);
        game.KeyUp(Key.Space);
        Steps(300);
        return trace;
    }

    [Fact]
    public void The_same_stage_and_inputs_give_the_same_bodies_step_for_step()
    {
        var a = Record();
        var b = Record();
        Assert.True(a.Count > 300);
        Assert.Equal(a, b);
    }
}
