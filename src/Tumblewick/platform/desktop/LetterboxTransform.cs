using System.Numerics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Fits the fixed game screen into the window, centred, keeping its shape; the rest of the
/// window is black bars. The same numbers turn window pixels back into game-screen pixels,
/// so a click lands where the player sees it whatever the window's size.
/// </summary>
public readonly record struct LetterboxTransform(int X, int Y, int Width, int Height, float Scale)
{
    public static LetterboxTransform Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new(0, 0, 0, 0, 0f);
        float scale = MathF.Min((float)windowWidth / screenWidth, (float)windowHeight / screenHeight);
        // Whole pixels for the picture, so its edges against the bars stay sharp.
        int w = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        return new((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>Game-screen pixels for a point in window pixels (not clamped: it may fall outside).</summary>
    public Vector2 WindowToScreen(Vector2 window, int screenWidth, int screenHeight) =>
        Width <= 0 ? Vector2.Zero : new(
            (window.X - X) * screenWidth / Width,
            (window.Y - Y) * screenHeight / Height);

    /// <summary>Whether a window point lies on the game picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
