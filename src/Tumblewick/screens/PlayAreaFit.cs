using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// Where the camera's view goes so the whole play area shows, clear of the interface. The
/// camera keeps the size the screen's shape gives it. Its view stays on the whole screen when
/// the play area already lies inside the screen's width and between the top and bottom bars;
/// otherwise the view is moved between the bars and, if the room there is too small, shrunk
/// until the play area fits, never grown.
/// </summary>
public static class PlayAreaFit
{
    /// <summary>The play area about the stage centre, in world units: every stage keeps its play (and the bottom frame) inside.</summary>
    public static readonly Vector2 PlayArea = new(5.4f, 9.6f);

    /// <summary>World units kept free above and below the play area, so the bars never touch it.</summary>
    public const float Clearance = 0.1f;

    /// <param name="screen">Screen size in pixels.</param>
    /// <param name="orthographicSize">The camera's size: half its view's height in world units.</param>
    /// <param name="topBar">Lowest edge of the interface along the top, in pixels from the top.</param>
    /// <param name="bottomBar">Highest edge of the interface along the bottom, in pixels from the top.</param>
    public static ViewRect Fit(Vector2 screen, float orthographicSize, float topBar, float bottomBar)
    {
        float whole = screen.Y / (2 * orthographicSize);
        float tall = PlayArea.Y + 2 * Clearance;
        float room = MathF.Max(1, bottomBar - topBar);
        float ppu = MathF.Min(whole, MathF.Min(room / tall, screen.X / PlayArea.X));
        float half = tall / 2 * ppu;
        float middle = MathF.Min(MathF.Max(screen.Y / 2, topBar + half), bottomBar - half);
        if (ppu == whole && middle == screen.Y / 2) return ViewRect.Full;
        float height = 2 * orthographicSize * ppu;
        return new ViewRect(0, (middle - height / 2) / screen.Y, 1, height / screen.Y);
    }
}
