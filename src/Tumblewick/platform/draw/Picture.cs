using StbImageSharp;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// A decoded picture: its pixels as RGBA bytes, straight alpha, row by row from the top. It is
/// plain memory, made on any thread; the painter turns it into whatever it draws with the first
/// time it is drawn.
/// </summary>
public sealed class Picture
{
    /// <summary>Largest side decoded; a bigger picture is refused rather than filling memory.</summary>
    public const int MaxSide = 2048;

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Picture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {width * height * 4} bytes, not {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>
    /// Decodes a PNG or JPEG; null, with the reason, for anything that is not one or is too large.
    /// Bytes from outside are never trusted: the size in the header is checked before any pixel
    /// is decoded, and every way the decoder can fail on damaged data comes back as a reason.
    /// </summary>
    public static Picture? Decode(byte[] data, out string why)
    {
        why = "";
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e)
        {
            why = $"the picture is damaged: its header cannot be read ({e.GetType().Name})";
            return null;
        }
        if (info is not { } header) { why = "not a PNG or JPEG picture"; return null; }
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide)
        {
            why = $"{header.Width}x{header.Height} is larger than {MaxSide}x{MaxSide}";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != header.Width || image.Height != header.Height || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                why = "the picture is damaged: its pixels do not match its header";
                return null;
            }
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            // the decoder's own checks throw InvalidOperationException; damaged data can make it trip over anything
            why = $"the picture is damaged: {e.Message}";
            return null;
        }
    }
}
