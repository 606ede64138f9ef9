/*
 * Checks the pixel comparison at two levels: PixelDifference.Of on raw RGBA arrays, and
 * PictureCompare.Run on PNG files by way of its exit code. Both start from Picture, which gives
 * the same bytes for the same size, so a difference comes only from the change passed in. The
 * files live in a folder made for each test instance and deleted with it.
 */
using StbImageWriteSharp;
using Tumblewick.Authoring;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Tests;

/// <summary>The check that a change to the drawing kept every look: two screenshots compared pixel by pixel.</summary>
public sealed class PictureCompareTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tumblewick-compare-" + Guid.NewGuid().ToString("N"));

    public PictureCompareTests() => Directory.CreateDirectory(folder);
    public void Dispose() => Directory.Delete(folder, recursive: true);

    static byte[] Picture(int width, int height, Action<byte[]>? change = null)
    {
        var rgba = new byte[width * height * 4];
        // Red follows the byte offset, so neighbouring pixels differ (pixel 5 has red 20), while
        // the other channels stay constant and alpha is opaque.
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i % 251), 90, 160, 255);
        change?.Invoke(rgba);
        return rgba;
    }

    string Png(string name, byte[] rgba, int width, int height)
    {
        var path = Path.Combine(folder, name);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
        return path;
    }

    public static TheoryData<int, int, int, int, int> Changes() => new()
    {
        // pixel index, channel, by how much, tolerance, pixels expected to differ
        { 0, 0, 0, 0, 0 },
        { 5, 1, 1, 0, 1 },
        { 5, 1, 1, 1, 0 },
        { 37, 3, -200, 2, 1 },
        { 99, 2, 3, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Pixels_differ_when_a_channel_moves_past_the_tolerance(int pixel, int channel, int by, int tolerance, int differing)
    {
        var a = Picture(10, 10);
        var b = Picture(10, 10, p => p[pixel * 4 + channel] = (byte)(p[pixel * 4 + channel] + by));
        var d = PixelDifference.Of(a, b, 10, 10, tolerance);
        // A step equal to the tolerance is not counted, yet Largest still reports it: the third
        // case expects no differing pixels and a largest step of 1.
        Assert.Equal(differing, d.Differing);
        Assert.Equal(Math.Abs(by), d.Largest);
        // One changed pixel makes a box of one pixel with inclusive edges: index 37 in a row of 10
        // gives (7, 3) for both corners.
        if (differing > 0) Assert.Equal((pixel % 10, pixel / 10, pixel % 10, pixel / 10), (d.Left, d.Top, d.Right, d.Bottom));
    }

    [Fact]
    public void The_verb_compares_png_files_and_says_so_in_its_exit_code()
    {
        var same = Png("a.png", Picture(12, 8), 12, 8);
        var copy = Png("b.png", Picture(12, 8), 12, 8);
        // Byte 120 is the red of pixel 30, with value 120; flipping 0x40 makes it 56, a step of
        // 64, so a tolerance of 64 accepts this picture below.
        var other = Png("c.png", Picture(12, 8, p => p[4 * 30] ^= 0x40), 12, 8);
        var smaller = Png("d.png", Picture(8, 8), 8, 8);
        var junk = Path.Combine(folder, "junk.png");
        File.WriteAllText(junk, "not a picture");

        Assert.Equal(0, PictureCompare.Run(new[] { same, copy }));
        Assert.Equal(1, PictureCompare.Run(new[] { same, other }));
        Assert.Equal(0, PictureCompare.Run(new[] { same, other, "64" }));
        Assert.Equal(2, PictureCompare.Run(new[] { same, smaller }));
        Assert.Equal(2, PictureCompare.Run(new[] { same, junk }));
        Assert.Equal(2, PictureCompare.Run(new[] { same }));
    }
}
