/*
 * Checks the frame-rate meter on its own and the overlay that prints its figures inside a running
 * game. The first test feeds hand-made frame times, so no real clock affects the averages. The
 * others read the panel and label out of the scene, once toggled by F3 and once turned on through
 * the call that shows it from the start.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class FrameRateTests
{
    [Fact]
    public void The_meter_tells_the_rate_now_and_the_worst_frame_of_the_last_seconds()
    {
        var meter = new FrameRateMeter();
        Assert.Equal(0, meter.Average(0.5f));
        // The 300 frames fill 5 s and the slow one adds 0.05 s. The 30 after it last 0.5 s, just
        // enough to push it out of the half-second average while the five-second worst still holds
        // it.
        for (int i = 0; i < 300; i++) meter.Add(1 / 60f);
        meter.Add(1 / 20f); // one slow frame
        for (int i = 0; i < 30; i++) meter.Add(1 / 60f);
        Assert.Equal(60, meter.Average(0.5f), 0);
        Assert.Equal(20, meter.Worst(5f), 1);
        for (int i = 0; i < 6 * 60; i++) meter.Add(1 / 60f);
        Assert.Equal(60, meter.Worst(5f), 1); // the slow frame is older than the window
        meter.Add(0);
        meter.Add(float.NaN); // not frames: ignored
        Assert.Equal(60, meter.Worst(5f), 1);
    }

    [Fact]
    public void F3_shows_and_hides_the_overlay_and_its_text_changes_a_few_times_a_second()
    {
        using var t = new TestGame(frames: 60);
        var panel = t.Game.Find("fps_panel")!;
        var label = t.Game.Find("fps_text")!.Get<UiLabel>()!;
        Assert.False(panel.ActiveSelf);
        t.Game.KeyDown(Key.F3);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.F3);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("60 fps   worst 60", label.Text);
        Assert.Contains("60 fps   worst 60", t.Game.DrawnTexts());

        int rewrites = 0;
        string text = label.Text;
        // The figures stay the same at a steady rate, so comparing references, not contents, is
        // what reveals each new string.
        for (int i = 0; i < 60; i++)
        {
            t.Game.RunFrames(1);
            if (!ReferenceEquals(text, label.Text)) { rewrites++; text = label.Text; }
        }
        Assert.InRange(rewrites, 3, 5);

        t.Game.KeyDown(Key.F3);
        t.Game.RunFrames(1);
        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(t.Game.DrawnTexts(), s => s.Contains("fps"));
    }

    [Fact]
    public void The_fps_option_shows_the_overlay_from_the_start()
    {
        using var data = TempFolder.Make("fps");
        Assert.True(CommandLine.Parse(new[] { "--data", data, "--fps" }).ShowFrameRate);
        Assert.False(CommandLine.Parse(new[] { "--data", data }).ShowFrameRate);
        using var t = new TestGame(frames: 0);
        FrameRateOverlay.ShowIn(t.Scene);
        Assert.True(t.Game.Find("fps_panel")!.ActiveSelf);
    }
}
