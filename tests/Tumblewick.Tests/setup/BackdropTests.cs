/*
 * Checks the moving backdrop: the light's range, intensity and colour under bg_effect, the two
 * particle fields and the scrolling pattern. Some tests call Breathe or bg_light_up directly, so
 * that steps can be counted exactly; others run frames to see the timing, pauses and popups of the
 * running game. Light values are often set by hand first, to give the arithmetic a known start.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class BackdropTests
{
    /// <summary>
    /// Starting on stage 3 of 6 leaves stages on both sides for the colour test to move to.
    /// </summary>
    static TestGame Game() =>
        new(stages: Enumerable.Range(1, 6).ToDictionary(n => n, _ => Fixtures.Lab), ints: new() { ["stagenum"] = 3, ["beststagenum"] = 3, ["life"] = 3 });

    [Fact]
    public void The_light_starts_at_range_ten_and_settles_at_fifteen_after_a_launch_flare_of_two_seconds()
    {
        using var t = Game();
        var fx = t.Game.Manager<bg_effect>();
        var light = fx.bg_light!;
        Assert.Equal(10, light.Range);
        t.Game.RunFrames(1);
        Assert.Equal(15, light.Range);

        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(3);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1); // the release launches and flares in this frame's input
        // The flare adds 10 to the settled 15. The lower bound leaves room for one breath step of
        // 0.1 in the same frame.
        Assert.InRange(light.Range, 24.85f, 25f);

        t.Game.Do(() => { light.Range = 25; });
        // The range falls by 0.1 a step, so from 25 it is near 15.1 after 99 steps and reaches 15
        // on the hundredth, which is two seconds at fifty steps a second. The extra step shows
        // that it stops there.
        for (int i = 0; i < 99; i++) fx.Breathe();
        Assert.True(light.Range > 15);
        fx.Breathe();
        Assert.Equal(15, light.Range, 3);
        fx.Breathe();
        Assert.Equal(15, light.Range, 3);
    }

    [Fact]
    public void Quick_launches_flare_to_thirty_five_and_no_further()
    {
        using var t = Game();
        var fx = t.Game.Manager<bg_effect>();
        var light = fx.bg_light!;
        light.Range = 15;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { fx.bg_light_up(); seen.Add(light.Range); }
        Assert.Equal(new[] { 25f, 35f, 35f, 35f }, seen);
        // The limit is checked before the 10 is added, not applied to the sum: 29.9 still rises to
        // 39.9, and only the next flare is refused.
        light.Range = 29.9f;
        fx.bg_light_up();
        fx.bg_light_up();
        Assert.Equal(39.9f, light.Range, 4);
    }

    [Fact]
    public void The_intensity_swings_sixty_steps_each_way_between_the_bounds()
    {
        using var t = Game();
        var fx = t.Game.Manager<bg_effect>();
        var light = fx.bg_light!;
        light.Intensity = 2.2f;
        // Starts at the upper bound while still rising, so a single step must both turn the
        // direction and take off 0.01.
        fx.bg_light_bool = 1;
        fx.Breathe();
        Assert.Equal(2.19f, light.Intensity, 4);
        Assert.Equal(-1, fx.bg_light_bool);

        var turns = new List<int>();
        for (int step = 1; step <= 400; step++)
        {
            int before = fx.bg_light_bool;
            fx.Breathe();
            if (fx.bg_light_bool != before) turns.Add(step);
            Assert.InRange(light.Intensity, 1.59f, 2.21f);
        }
        // Differences between neighbouring turns are the lengths of full swings. From 1.6 to 2.2
        // is 60 steps of 0.01, so 400 steps hold about six turns and five swings; one step of
        // tolerance absorbs float rounding.
        var legs = turns.Zip(turns.Skip(1), (a, b) => b - a).ToList();
        Assert.True(legs.Count >= 4);
        Assert.All(legs, n => Assert.InRange(n, 59, 61));
    }

    [Fact]
    public void The_breath_takes_a_step_every_fiftieth_of_a_second_of_game_time_and_rests_while_paused()
    {
        using var t = Game();
        var fx = t.Game.Manager<bg_effect>();
        var light = fx.bg_light!;
        // The first frame moves the range from 10 to 15, so it has to be over before 25 is set.
        t.Game.RunFrames(2);
        light.Range = 25;
        t.Game.RunFrames(t.SecondsToFrames(1.0)); // 50 steps of 0.1
        Assert.InRange(light.Range, 19.85f, 20.15f);
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.RunFrames(60);
        Assert.InRange(light.Range, 19.85f, 20.15f);
    }

    [Fact]
    public void Every_stage_change_brings_a_new_colour_and_the_start_keeps_the_scenes()
    {
        using var t = Game();
        var light = t.Game.Manager<bg_effect>().bg_light!;
        Assert.Equal(new Rgba(70, 110, 255), light.Color);
        var colours = new List<Rgba> { light.Color };
        t.Game.Do(() => t.Ui.go_next_btn());
        colours.Add(light.Color);
        t.Game.Do(() => t.Ui.go_prev_btn());
        colours.Add(light.Color);
        t.Game.Do(() => t.Ui.go_prev_btn());
        colours.Add(light.Color);
        // Stepping back to an earlier stage must bring a fresh colour too, not the one it had
        // before.
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.All(colours, c => Assert.Equal(255, c.A));
        // The scene's own colour is skipped because its blue is 255, which a changed colour may
        // not reach.
        Assert.All(colours.Skip(1), c => Assert.True(c.R < 255 && c.G < 255 && c.B < 255));
    }

    [Fact]
    public void The_particle_fields_start_full_and_run_without_allocating()
    {
        using var t = Game();
        var fx = t.Game.Manager<bg_effect>();
        foreach (var e in new[] { fx.bg_effect1!, fx.bg_effect2! })
            Assert.True(e.Count >= e.MaxParticles / 2, $"{e.Object.Name} has {e.Count} of {e.MaxParticles}");

        var emitter = fx.bg_effect1!;
        var painter = new NullPainter(t.Scene.ScreenSize);
        var pattern = t.Game.Find("bg_rolling")!.Get<PatternRenderer>()!;
        var overlay = t.Game.Find("fps_overlay")!.Get<FrameRateOverlay>()!;
        void Work()
        {
            emitter.Simulate(1f / 60);
            emitter.Draw(painter);
            pattern.Draw(painter);
            fx.bg_light!.Draw(painter);
            overlay.Meter.Add(1f / 60);
        }
        t.Game.Do(() =>
        {
            for (int i = 0; i < 100; i++) Work(); // warm
            // the runtime may still be compiling these loops on a busy machine, which can cost a
            // few bytes once: a round of 1000 frames that allocates nothing shows the frames do not
            var rounds = new List<long>();
            // Stops at the first round that allocates nothing, and only the last round is judged:
            // 40 then 0 bytes passes, three rounds above zero fail.
            for (int round = 0; round < 3 && (rounds.Count == 0 || rounds[^1] != 0); round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1000; i++) Work();
                // The difference is taken before the list stores it, so the list's own growth is
                // not measured.
                rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(rounds[^1] == 0, "bytes allocated by rounds of 1000 frames: " + string.Join(", ", rounds));
        });
        // Shows that the measured work really reached the painter.
        Assert.True(painter.Calls > 0);
    }

    [Fact]
    public void The_backdrop_pattern_stops_under_a_popup_and_goes_on_from_where_it_stopped()
    {
        using var t = Game();
        var material = t.Game.Find("bg_rolling")!.Get<PatternRenderer>()!.Material;
        t.Game.RunFrames(30);
        var moving = material.TextureOffset;
        Assert.True(moving.X > 0);
        Assert.Equal(moving.X, moving.Y);

        t.Game.Do(() => t.Ui.next_stage_UI()); // the game runs on under this popup, the pattern does not
        t.Game.RunFrames(30);
        Assert.Equal(moving, material.TextureOffset);
        t.Game.Do(() => t.Ui.close_popup_result_success());
        t.Game.RunFrames(1);
        float step = 0.04f * t.Scene.Clock.DeltaTime;
        // One frame after the popup closes, the offset is exactly one step further, so the time
        // spent under it is not made up.
        Assert.Equal(moving.X + step, material.TextureOffset.X, 5);

        t.Game.Do(() => t.Ui.onsetting());
        var paused = material.TextureOffset;
        t.Game.RunFrames(30);
        Assert.Equal(paused, material.TextureOffset);
    }
}
