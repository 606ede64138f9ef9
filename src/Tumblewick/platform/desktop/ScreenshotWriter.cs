using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Writes the game screen to a PNG. It reads the render target rather than the window, so
/// the picture is the whole game screen at its own size, even with no real display.
/// </summary>
static class ScreenshotWriter
{
    public static void Save(RenderTarget2D screen, string path)
    {
        var pixels = new Color[screen.Width * screen.Height];
        screen.GetData(pixels);
        Save(pixels, screen.Width, screen.Height, path);
    }

    public static void Save(Color[] pixels, int width, int height, string path)
    {
        var rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Premultiplied colour is what the window shows over its black clear, so keep the
            // colour as it is and make the picture opaque.
            var p = pixels[i];
            rgba[4 * i] = p.R;
            rgba[4 * i + 1] = p.G;
            rgba[4 * i + 2] = p.B;
            rgba[4 * i + 3] = 255;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
