using StbImageWriteSharp;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// Pictures written as PNG with no graphics device (decoding is <see cref="Picture.Decode"/>):
/// a downloaded picture is kept in the cache as a PNG whatever it came as.
/// </summary>
public static class PictureCodec
{
    public static byte[] EncodePng(Picture picture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
