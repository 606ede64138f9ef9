using Tumblewick.Platform.Desktop;

namespace Tumblewick.Tests;

/// <summary>Where the window opens and how big, for the display it opens on.</summary>
public class WindowPlanTests
{
    [Theory]
    // a window keeps its size where it fits in nine tenths of the display, else shrinks keeping its shape
    [InlineData(2560, 1600, 540, 1170, false, 540, 1170, false)]
    [InlineData(1280, 1280, 540, 1170, false, 531, 1152, false)]
    [InlineData(1920, 1080, 540, 1170, false, 448, 972, false)]
    [InlineData(0, 0, 540, 1170, false, 540, 1170, false)] // a display that reports no size
    // full screen covers the whole display from its corner, without borders, whatever window was asked for
    [InlineData(1280, 1280, 540, 1170, true, 1280, 1280, true)]
    [InlineData(1920, 1080, 300, 650, true, 1920, 1080, true)]
    public void The_window_fits_the_display_and_full_screen_covers_it(int displayW, int displayH, int w, int h, bool full, int planW, int planH, bool covers)
    {
        var plan = WindowPlan.For(displayW, displayH, w, h, full);
        Assert.Equal((planW, planH), (plan.Width, plan.Height));
        Assert.Equal(covers, plan.Borderless);
        Assert.Equal(covers, plan.AtCorner);
    }
}
