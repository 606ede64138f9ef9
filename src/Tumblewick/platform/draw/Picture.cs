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

    /// <summary>Decodes a PNG or JPEG; null, with the reason, for anything that is not one or is too large.</summary>
    public static Picture? Decode(byte[] data, out string why)
    {
        why = "";
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null) { why = "not a PNG or JPEG picture"; return null; }
                if (info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    why = $"{info.Value.Width}x{info.Value.Height} is larger than {MaxSide}x{MaxSide}";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            why = "the picture is damaged: " + e.Message;
            return null;
        }
    }
}
