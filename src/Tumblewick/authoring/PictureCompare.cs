using StbImageSharp;

namespace Tumblewick.Authoring;

/// <summary>How two pictures of the game differ: pixels differing by more than the tolerance, the largest difference, and where the differences lie.</summary>
public sealed record PictureDifference(int Width, int Height, int Differing, int Largest, int Left, int Top, int Right, int Bottom)
{
    public bool Alike => Differing == 0;

    public override string ToString() => Alike
        ? $"{Width}x{Height}: alike (largest difference {Largest})"
        : $"{Width}x{Height}: {Differing} pixels differ (largest difference {Largest}), within x {Left}-{Right}, y {Top}-{Bottom}";
}

/// <summary>
/// Compares two pictures of the game pixel by pixel, channel by channel (red, green, blue and
/// alpha as stored). A pixel differs when any of its channels differs by more than the
/// tolerance; a tolerance of 0 asks for the same bytes. Used to show that a change to the
/// drawing leaves every look as it was: `Tumblewick compare BEFORE.png AFTER.png [TOLERANCE]`.
/// </summary>
public static class PictureCompare
{
    public static PictureDifference Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int width, int height, int tolerance)
    {
        if (a.Length != width * height * 4 || b.Length != a.Length) throw new ArgumentException("both pictures need four bytes a pixel of the same size");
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
        return new PictureDifference(width, height, differing, largest, left, top, right, bottom);
    }

    /// <summary>Two PNG files; null, with the reason, when either cannot be read or their sizes differ.</summary>
    public static PictureDifference? CompareFiles(string first, string second, int tolerance, out string why)
    {
        why = "";
        ImageResult a, b;
        try
        {
            a = ImageResult.FromMemory(File.ReadAllBytes(first), ColorComponents.RedGreenBlueAlpha);
            b = ImageResult.FromMemory(File.ReadAllBytes(second), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            why = e.Message;
            return null;
        }
        if (a.Width != b.Width || a.Height != b.Height)
        {
            why = $"the sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}";
            return null;
        }
        return Compare(a.Data, b.Data, a.Width, a.Height, tolerance);
    }

    /// <summary>The verb: 0 when the pictures are alike within the tolerance, 1 when they differ, 2 when they cannot be compared.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count is < 2 or > 3 || (args.Count == 3 && !int.TryParse(args[2], out _)))
        {
            Console.Error.WriteLine("usage: Tumblewick compare FIRST.png SECOND.png [TOLERANCE 0-255]");
            return 2;
        }
        int tolerance = args.Count == 3 ? Math.Clamp(int.Parse(args[2]), 0, 255) : 0;
        var difference = CompareFiles(args[0], args[1], tolerance, out var why);
        if (difference is null)
        {
            Console.Error.WriteLine($"compare: {why}");
            return 2;
        }
        Console.WriteLine($"{difference} (tolerance {tolerance})");
        return difference.Alike ? 0 : 1;
    }
}
