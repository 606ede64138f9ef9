using StbImageSharp;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Authoring;

/// <summary>
/// Compares two pictures of the game pixel by pixel, channel by channel (red, green, blue and
/// alpha as stored). A pixel differs when any of its channels differs by more than the
/// tolerance; a tolerance of 0 asks for the same bytes. Used to show that a change to the
/// drawing leaves every look as it was: `Tumblewick compare BEFORE.png AFTER.png [TOLERANCE]`.
/// </summary>
public static class PictureCompare
{
    /// <summary>Two PNG files; null, with the reason, when either cannot be read or their sizes differ.</summary>
    public static PixelDifference? CompareFiles(string first, string second, int tolerance, out string why)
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
        return PixelDifference.Of(a.Data, b.Data, a.Width, a.Height, tolerance);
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
