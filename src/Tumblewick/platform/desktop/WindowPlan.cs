namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The window's size and place on a display of a given size. A window asks for its size, shrunk
/// to fit a smaller desktop; full screen is the display's whole size at its corner, without
/// borders, rather than the toolkit's full-screen state: on a desktop with no window manager
/// nobody grants that state, and the window kept the toolkit's first small size wherever it was put.
/// </summary>
public readonly record struct WindowPlan(int Width, int Height, bool Borderless, bool AtCorner)
{
    /// <summary>Of the display, a window is at most this share wide and high, so its frame and the desktop's bars fit around it.</summary>
    public const float Room = 0.9f;

    public static WindowPlan For(int displayWidth, int displayHeight, int width, int height, bool fullScreen)
    {
        bool known = displayWidth > 0 && displayHeight > 0;
        if (fullScreen && known) return new WindowPlan(displayWidth, displayHeight, true, true);
        if (fullScreen) return new WindowPlan(width, height, true, true);
        // a tall portrait window does not fit every desktop (1170 pixels on a 1080-pixel screen):
        // shrink it, keeping its shape, so the whole game screen stays in view
        float scale = known ? MathF.Min(1f, MathF.Min(Room * displayWidth / width, Room * displayHeight / height)) : 1f;
        if (scale >= 1f) return new WindowPlan(width, height, false, false);
        return new WindowPlan(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)), false, false);
    }
}
