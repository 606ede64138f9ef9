using System.Numerics;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// A picture made from an image: its pixels as straight-alpha RGBA rows from the top, and the
/// pivot it turns and is placed about, in fractions of its size from the bottom left. The
/// painter draws it stretched into a rectangle; the window keeps one texture per picture.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public Vector2 Pivot { get; }

    public Picture(int width, int height, byte[] rgba, Vector2 pivot = default)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {(long)width * height * 4} bytes of pixels, not {rgba.Length}");
        Width = width;
        Height = height;
        Rgba = rgba;
        Pivot = pivot;
    }

    /// <summary>The same pixels about another pivot.</summary>
    public Picture WithPivot(Vector2 pivot) => pivot == Pivot ? this : new Picture(Width, Height, Rgba, pivot);
}
