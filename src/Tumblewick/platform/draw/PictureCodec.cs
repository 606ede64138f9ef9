using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// Image decoding (PNG and JPEG) and PNG encoding, with no graphics device. Bytes from outside
/// are never trusted: the size in the header is read first and a picture larger than
/// <see cref="MaxSide"/> or <see cref="MaxPixels"/> is refused before any pixel is decoded, and
/// every way a decoder can fail on damaged data comes back as a reason, never as an exception.
/// </summary>
public static class PictureCodec
{
    /// <summary>The widest and tallest picture taken: the popup's background is the largest, at 720 x 1280.</summary>
    public const int MaxSide = 2048;
    public const long MaxPixels = 2048L * 2048;

    /// <summary>Decodes an image file's bytes, or gives the reason it cannot be shown.</summary>
    public static Picture? Decode(byte[] bytes, out string? why)
    {
        why = null;
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e)
        {
            why = $"its header cannot be read ({e.GetType().Name})";
            return null;
        }
        if (info is not { } header)
        {
            why = "it is not a PNG or JPEG picture";
            return null;
        }
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide || (long)header.Width * header.Height > MaxPixels)
        {
            why = $"it is {header.Width}x{header.Height} pixels; a picture is at most {MaxSide}x{MaxSide}";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
            if (image.Width != header.Width || image.Height != header.Height || image.Data is null || image.Data.Length != (long)image.Width * image.Height * 4)
            {
                why = "its pixels do not match its header";
                return null;
            }
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            // the decoder's own checks throw InvalidOperationException; damaged data can make it trip over anything
            why = $"it is damaged ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    public static byte[] EncodePng(Picture picture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(picture.Rgba, picture.Width, picture.Height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
