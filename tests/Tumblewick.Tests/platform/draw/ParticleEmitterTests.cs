using System.Numerics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Tests;

/// <summary>
/// A particle field moves its particles on only when they are drawn or counted, through every
/// frame since as each frame would have: a field drawn now and then must show its particles
/// exactly where a field drawn every frame shows them, through play, a pause and slow motion.
/// </summary>
public class ParticleEmitterTests
{
    [Fact]
    public void A_field_drawn_now_and_then_shows_every_particle_where_one_drawn_every_frame_does()
    {
        using var t = new TestGame();
        ParticleEmitter Field(string name) => t.Scene.CreateObject(name).Add(new ParticleEmitter
        {
            MaxParticles = 20, Rate = 6, MinLife = 0.5f, MaxLife = 2, Seed = 7, Style = ShapeStyle.Glow,
        });
        var everyFrame = Field("every_frame");
        var nowAndThen = Field("now_and_then");
        var seen = new PaintRecording(t.Scene.ScreenSize);
        var shown = new PaintRecording(t.Scene.ScreenSize);
        int compared = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // play, a pause (no game time), slow motion, play again
            t.Scene.Clock.TimeScale = frame switch { < 150 => 1.2f, < 250 => 0f, < 400 => 0.5f, _ => 1.2f };
            t.Game.RunFrames(1);
            seen.Reset();
            everyFrame.Draw(seen);
            if (frame % 37 != 0 && frame != 599) continue;
            shown.Reset();
            nowAndThen.Draw(shown);
            Assert.Equal(seen.Count, shown.Count);
            for (int i = 0; i < seen.Count; i++)
                Assert.True(seen[i] == shown[i], $"frame {frame}, particle {i}: {seen[i]} against {shown[i]}");
            compared++;
        }
        Assert.True(compared > 10);
        Assert.Equal(everyFrame.Count, nowAndThen.Count);
        Assert.InRange(everyFrame.Count, 1, 20);
    }
}
