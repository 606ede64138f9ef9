using System.Numerics;
using Tumblewick.Authoring;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Tests;

/// <summary>
/// The window records each frame's drawing and draws again only what differs from the last
/// frame drawn: a recording must play back exactly what the scene drew, two recordings of a
/// still frame must be the same call for call, a frame in which something moved must differ
/// just there, and recording a steady frame must make no garbage.
/// </summary>
public class PaintRecordingTests
{
    static PaintRecording Record(TestGame t, PaintRecording? into = null)
    {
        into ??= new PaintRecording(t.Scene.ScreenSize);
        into.Reset();
        t.Scene.Draw(into);
        return into;
    }

    static List<int> Differing(PaintRecording a, PaintRecording b) =>
        Enumerable.Range(0, Math.Min(a.Count, b.Count)).Where(i => !a.Same(i, b, i)).ToList();

    [Fact]
    public void A_recording_plays_back_every_call_the_scene_made()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        t.Game.RunFrames(30);
        var straight = new NullPainter(t.Scene.ScreenSize);
        t.Scene.Draw(straight);
        var played = new NullPainter(t.Scene.ScreenSize);
        Record(t).PlayAll(played);
        Assert.True(straight.Calls > 20);
        Assert.Equal(straight.Calls, played.Calls);
        Assert.Equal(straight.Texts, played.Texts);
        Assert.Equal(straight.TextLanguages, played.TextLanguages);
        Assert.Equal(straight.Images, played.Images);
    }

    [Fact]
    public void A_still_frame_records_the_same_calls_and_a_moved_body_differs_only_in_its_own()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        // paused: nothing moves but what the test moves
        t.Scene.Clock.TimeScale = 0;
        t.Game.RunFrames(5);
        var first = Record(t);
        t.Game.RunFrames(1);
        var second = Record(t, new PaintRecording(t.Scene.ScreenSize));
        Assert.Equal(first.Count, second.Count);
        Assert.Empty(Differing(first, second));

        var box = t.Game.Find("box")!;
        box.LocalPosition += new Vector3(0.5f, 0, 0);
        t.Game.RunFrames(1);
        var moved = Record(t, new PaintRecording(t.Scene.ScreenSize));
        var changed = Differing(second, moved);
        Assert.NotEmpty(changed);
        Assert.True(changed.Count <= 4, $"only the box's own calls differ, not {changed.Count}");
        Assert.All(changed, i => Assert.Equal(moved[i].Kind, second[i].Kind));
    }

    [Fact]
    public void Recording_a_steady_frame_allocates_nothing()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        t.Game.RunFrames(10);
        var recording = new PaintRecording(t.Scene.ScreenSize);
        for (int i = 0; i < 5; i++) { t.Game.RunFrames(1); Record(t, recording); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Record(t, recording);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
