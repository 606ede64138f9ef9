/*
 * Feeds pointer, key and pad events to an InputCollector and checks the edges that come out in an
 * InputFrame. Positions go in as window pixels through WindowPoint and come back as game-screen
 * pixels through the same Box. Collecting drains the queue, so a second call shows only what
 * happened since the first, and several tests collect midway to clear the presses. The two
 * quick-click tests also hand the frame to a running TestGame to see the click take effect.
 */
using System.Numerics;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Input;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The desktop window's input collector, fed window events as the window system gives them.</summary>
public class DesktopInputTests
{
    // a window wider than the phone's shape: black bars left and right
    const int ScreenW = 1080, ScreenH = 2340, WindowW = 1400, WindowH = 2340;
    /// <summary>
    /// Window and screen are both 2340 high, so the picture keeps its size and the spare width,
    /// 1400 - 1080 = 320, goes to the bars.
    /// </summary>
    static readonly LetterboxTransform Box = LetterboxTransform.Fit(WindowW, WindowH, ScreenW, ScreenH);

    /// <summary>
    /// The inverse of the mapping the collector applies: scale by the picture's size in the window,
    /// then shift by its corner. Leaving out Box.X would put points near the left edge on the bar,
    /// where presses are dropped.
    /// </summary>
    static Vector2 WindowPoint(Vector2 screen) => new(Box.X + screen.X * Box.Width / ScreenW, Box.Y + screen.Y * Box.Height / ScreenH);

    static InputFrame Collect(InputCollector c)
    {
        var frame = new InputFrame();
        c.Collect(frame, Box, ScreenW, ScreenH, Vector2.One);
        return frame;
    }

    static TestGame Resting()
    {
        var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 3 }, frames: 40);
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    /// <summary>A click of the mouse that went down and up between two frames, on a named object.</summary>
    static InputFrame QuickClick(TestGame t, string name)
    {
        // Bounds are in game-screen pixels, so the centre has to be turned into a window position
        // before the collector gets it.
        var at = WindowPoint(t.Scene.Ui.Bounds(t.Game.Find(name)!).Centre);
        var c = new InputCollector();
        // Both edges go in before the one Collect, so a collector that kept only the latest state
        // would show no press at all.
        c.PointerDown(PointerEdge.Mouse, at);
        c.PointerUp(PointerEdge.Mouse, at);
        return Collect(c);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_the_settings_button_opens_the_popup()
    {
        using var t = Resting();
        var frame = QuickClick(t, "btn_setting");
        Assert.Equal(new[] { true, false }, frame.Pointers.Select(p => p.Down));
        t.Game.Do(() => t.Scene.Frame(1.0 / 60, frame));
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_the_launch_button_presses_then_launches()
    {
        using var t = Resting();
        // The launch is checked as a change of sign, so the test does not depend on which value
        // switch_all starts with.
        int sw = t.Gm.switch_all;
        var frame = QuickClick(t, "btn");
        t.Game.Do(() => t.Scene.Frame(1.0 / 60, frame));
        Assert.Equal(-sw, t.Gm.switch_all);
        Assert.Equal(1, t.Button.Launches);
        Assert.False(t.Button.trigger_ison);
    }

    /// <summary>
    /// Two fingers and the mouse overlap here, which shows that edges keep their arrival order
    /// across pointers and are not grouped by pointer. The mouse comes out as pointer 0. Positions
    /// may be off by less than a pixel after the trip to window coordinates and back.
    /// </summary>
    [Fact]
    public void Every_edge_of_a_frame_comes_out_in_order_in_game_screen_pixels_for_its_own_pointer()
    {
        var c = new InputCollector();
        var a = new Vector2(540, 1000);
        var b = new Vector2(300, 2000);
        c.PointerDown(1, WindowPoint(a));
        c.PointerDown(2, WindowPoint(b));
        c.PointerUp(1, WindowPoint(a));
        c.PointerDown(PointerEdge.Mouse, WindowPoint(a));
        c.PointerUp(PointerEdge.Mouse, WindowPoint(a));
        c.PointerUp(2, WindowPoint(b));
        var edges = Collect(c).Pointers;
        Assert.Equal(new[] { (1, true), (2, true), (1, false), (0, true), (0, false), (2, false) }, edges.Select(e => (e.Pointer, e.Down)));
        Assert.All(edges, e => Assert.True(Vector2.Distance(e.ScreenPosition, e.Pointer == 2 ? b : a) < 1));
        Assert.Empty(Collect(c).Pointers); // each edge once
    }

    /// <summary>
    /// Whether a release counts depends on its press, not on where the release lands. Were the
    /// second release dropped for being on the bar, the game would hold that pointer down for good.
    /// </summary>
    [Fact]
    public void A_press_on_a_black_bar_is_dropped_with_its_release_but_an_accepted_press_is_always_released()
    {
        var c = new InputCollector();
        var onBar = new Vector2(Box.X / 2f, 500);
        c.PointerDown(1, onBar);
        c.PointerUp(1, onBar);
        Assert.Empty(Collect(c).Pointers);

        c.PointerDown(1, WindowPoint(new Vector2(540, 1000)));
        // Takes the press out, so the next frame can hold nothing but the release.
        Collect(c);
        c.PointerUp(1, onBar); // dragged off the picture before letting go
        Assert.Equal(new[] { false }, Collect(c).Pointers.Select(e => e.Down));
    }

    /// <summary>
    /// ReleaseAll has to make up the releases itself, using the pointer's last known position. The
    /// repeated Space must still give a single release, and the late PointerUp must not add a
    /// second one for pointer 3.
    /// </summary>
    [Fact]
    public void Losing_focus_lets_go_of_held_keys_and_pointers()
    {
        var c = new InputCollector();
        var at = new Vector2(540, 1000);
        c.KeyDown(Microsoft.Xna.Framework.Input.Keys.Space);
        c.KeyDown(Microsoft.Xna.Framework.Input.Keys.Space); // a held key's repeat
        c.PointerDown(3, WindowPoint(at));
        Collect(c);
        c.ReleaseAll();
        c.PointerUp(3, WindowPoint(at)); // arrives after all: already let go
        var frame = Collect(c);
        Assert.Equal(new[] { new KeyEdge(Key.Space, false) }, frame.Keys);
        Assert.Equal(new[] { (3, false) }, frame.Pointers.Select(e => (e.Pointer, e.Down)));
        Assert.True(Vector2.Distance(at, frame.Pointers[0].ScreenPosition) < 1);
    }

    /// <summary>
    /// A key goes down with its first holder and up with its last. B down gives Escape down; the
    /// keyboard joins, B leaves, and Escape stays down until the keyboard lets go too.
    /// </summary>
    [Fact]
    public void Two_things_holding_one_key_give_one_press_and_one_release()
    {
        var c = new InputCollector();
        // the pad's B and the keyboard's Escape are one back key
        c.Pad(PadButton.B, 0, down: true);
        c.KeyDown(Microsoft.Xna.Framework.Input.Keys.Escape);
        c.Pad(PadButton.B, 0, down: false);
        Assert.Equal(new[] { new KeyEdge(Key.Escape, true) }, Collect(c).Keys);
        c.KeyUp(Microsoft.Xna.Framework.Input.Keys.Escape);
        // the d-pad and the stick of one pad push one direction; both shift keys are one Shift
        const int dpad = 3, stick = 7;
        // The second argument tells apart the sources of one button. Source 3 lets go while 7
        // still holds, so PadDown is released only when 7 does.
        c.Pad(PadButton.Down, dpad, down: true);
        c.Pad(PadButton.Down, stick, down: true);
        c.Pad(PadButton.Down, dpad, down: false);
        c.KeyDown(Microsoft.Xna.Framework.Input.Keys.LeftShift);
        c.KeyDown(Microsoft.Xna.Framework.Input.Keys.RightShift);
        // The right shift still holds Shift, so no release shows in this batch; it comes from
        // ReleaseAll further down.
        c.KeyUp(Microsoft.Xna.Framework.Input.Keys.LeftShift);
        c.Pad(PadButton.Down, stick, down: false);
        c.Pad(PadButton.A, 0, down: false); // a release never pressed (held since before the window had the focus)
        Assert.Equal(new[] { new KeyEdge(Key.Escape, false), new KeyEdge(Key.PadDown, true), new KeyEdge(Key.Shift, true), new KeyEdge(Key.PadDown, false) },
            Collect(c).Keys);

        c.Pad(PadButton.A, 0, down: true);
        c.ReleaseAll();
        // Sorted with presses first and then by key, so the test does not rest on the order in
        // which ReleaseAll lets keys go.
        Assert.Equal(new[] { new KeyEdge(Key.PadA, true), new KeyEdge(Key.Shift, false), new KeyEdge(Key.PadA, false) },
            Collect(c).Keys.OrderBy(e => e.Down ? 0 : 1).ThenBy(e => e.Key));
    }
}
