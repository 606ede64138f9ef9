/*
 * Checks how the game fits screens of many shapes. The theory starts a game at each size and
 * projects the play area's corners through the camera, then compares those pixels with the
 * measured interface bars. The last test calls the fitting function directly with chosen bar
 * positions, to pin down when it shrinks the view and where it centres it.
 */
using System.Numerics;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class ScreenFitTests
{
    /// <summary>
    /// Height over width picks the row's values: 1280/720 is 1.78 and gets the 4.9 camera with
    /// match 1, while 2340/1080 is 2.17 and gets 5.95 with match 0.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 4.9f, 1f)]
    [InlineData(1080, 1920, 4.9f, 1f)]
    [InlineData(1080, 2340, 5.95f, 0f)]
    [InlineData(1440, 2960, 5.95f, 0f)]
    [InlineData(1440, 3200, 5.95f, 0f)]
    [InlineData(1536, 2048, 4.9f, 1f)]
    [InlineData(2048, 2732, 4.9f, 1f)]
    [InlineData(1080, 3300, 4.9f, 0f)] // quotient 3: the smaller camera, the interface follows the width
    public void Every_screen_gets_its_camera_and_interface_and_shows_the_whole_play_area_clear_of_the_bars(int w, int h, float camera, float match)
    {
        using var t = new TestGame(options: new GameOptions { ScreenSize = new Vector2(w, h) });
        var screen = new Vector2(w, h);
        var cam = t.Scene.MainCamera!;
        Assert.Equal(camera, cam.OrthographicSize);
        Assert.Equal(match, t.Ui._scaler!.Match);
        Assert.Equal("V 1.0.0", t.Ui.version_txt_setting!.Text);
        var display = t.Scene.Services.Display;
        Assert.Equal((w, h, true), display.RequestedResolution);
        Assert.True(display.NeverSleep);
        Assert.Equal(60, display.TargetFrameRate);

        // The play area is centred on the world's origin. World Y grows upwards but pixel Y grows
        // downwards, so the top corner has positive world Y and the smaller pixel value.
        var half = PlayAreaFit.PlayArea / 2;
        var topLeft = cam.WorldToScreen(new Vector2(-half.X, half.Y), screen);
        var bottomRight = cam.WorldToScreen(new Vector2(half.X, -half.Y), screen);
        var (top, bottom) = t.Ui.InterfaceBars();
        Assert.True(top > 0 && bottom < h, "the bars were measured");
        // Half a pixel of slack at the sides absorbs rounding; the checks against the bars allow
        // none.
        Assert.True(topLeft.X >= -0.5f && bottomRight.X <= w + 0.5f, $"play spans {topLeft.X:F0}..{bottomRight.X:F0} of {w} pixels");
        Assert.True(topLeft.Y >= top, $"play top at {topLeft.Y:F0}, under the top bar at {top:F0}");
        Assert.True(bottomRight.Y <= bottom, $"play bottom at {bottomRight.Y:F0}, over the launch button at {bottom:F0}");
        float frameLine = cam.WorldToScreen(new Vector2(0, GameSceneBuilder.FrameY), screen).Y;
        Assert.InRange(frameLine, top, bottom);

        // every label of the top bar lies on the screen
        foreach (var o in t.Ui.topBar)
        {
            // The bounds come as a centre and a full size, hence the halves.
            var (c, size) = t.Scene.Ui.Bounds(o);
            Assert.True(c.X - size.X / 2 >= 0 && c.X + size.X / 2 <= w && c.Y - size.Y / 2 >= 0, $"{o.Name} leaves the screen");
        }

        // the painter's view of the world is the camera's
        var (centre, halfHeight) = cam.WholeScreenView(screen);
        // The view's full height, twice the half height, must fill all h pixels, which ties the
        // two ways of asking for the scale together.
        Assert.Equal(h / (2 * halfHeight), cam.PixelsPerUnit(screen), 3);
        var back = cam.WorldToScreen(centre, screen);
        Assert.Equal(w / 2f, back.X, 2);
        Assert.Equal(h / 2f, back.Y, 2);
    }

    [Fact]
    public void The_fit_never_grows_the_world_and_keeps_the_view_where_it_already_fits()
    {
        var screen = new Vector2(1300, 2800);
        // The 2600 pixels between these bars are more than the play area needs, and the view still
        // stays at full size instead of being enlarged.
        Assert.Equal(Tumblewick.Platform.Scene.ViewRect.Full, PlayAreaFit.Fit(screen, 5.95f, 100, 2700));
        // a small room between the bars: the view shrinks about the room's middle
        var fit = PlayAreaFit.Fit(screen, 5.95f, 400, 2000);
        Assert.True(fit.Height < 1);
        // The room from 400 to 2000 has its middle at pixel 1200, about 0.429 of the screen's
        // height, as the view is given in fractions of the screen.
        Assert.Equal(1200f / 2800, fit.Middle.Y, 3);
    }
}
