namespace Tumblewick.Platform.Draw;

/// <summary>How two pictures differ: pixels differing by more than the tolerance, the largest difference, and where the differences lie.</summary>
public sealed record PixelDifference(int Width, int Height, int Differing, int Largest, int Left, int Top, int Right, int Bottom)
{
    /// <summary>
    /// How far the window's picture may stray from the picture drawn the exact old way: at most
    /// this many levels (of 255) in any channel of any pixel, and no pixel further. The cheaper
    /// fills (a glow sampled without mip levels, the device's clear) were seen to move a pixel's
    /// channel by 1 here and there, 2 or 3 in a handful of pixels of a frame.
    /// </summary>
    public const int LooksTolerance = 3;

    public bool Alike => Differing == 0;

    public override string ToString() => Alike
        ? $"{Width}x{Height}: alike (largest difference {Largest})"
        : $"{Width}x{Height}: {Differing} pixels differ (largest difference {Largest}), within x {Left}-{Right}, y {Top}-{Bottom}";

    /// <summary>
    /// Compares two pictures of four bytes a pixel, channel by channel as stored. A pixel differs
    /// when any of its channels differs by more than the tolerance; a tolerance of 0 asks for the same bytes.
    /// </summary>
    public static PixelDifference Of(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int width, int height, int tolerance)
    {
        if (width < 0 || height < 0 || a.Length != width * height * 4 || b.Length != a.Length)
            throw new ArgumentException("both pictures need four bytes a pixel of the same size");
        int differing = 0, largest = 0, left = width, top = height, right = -1, bottom = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = (y * width + x) * 4, worst = 0;
                for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(a[at + c] - b[at + c]));
                largest = Math.Max(largest, worst);
                if (worst <= tolerance) continue;
                differing++;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return new PixelDifference(width, height, differing, largest, left, top, right, bottom);
    }
}
