using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// One texture per picture, made the first time it is drawn. A picture not drawn for a while
/// (a closed popup) gives its texture back, and draws again from its pixels when it returns.
/// </summary>
sealed class PictureTextures(GraphicsDevice device) : IDisposable
{
    /// <summary>Frames a texture stays after its last draw: ten seconds at 60 frames a second.</summary>
    const long KeepFrames = 600;

    readonly Dictionary<Picture, (Texture2D Texture, long LastDrawn)> textures = new(ReferenceEqualityComparer.Instance);
    long frame;

    public Texture2D For(Picture picture)
    {
        if (textures.TryGetValue(picture, out var found))
        {
            textures[picture] = (found.Texture, frame);
            return found.Texture;
        }
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(Premultiplied(picture.Rgba));
        textures[picture] = (texture, frame);
        return texture;
    }

    /// <summary>Called once a frame: the textures of pictures gone from the screen are let go.</summary>
    public void Trim()
    {
        frame++;
        foreach (var (picture, (texture, lastDrawn)) in textures)
        {
            if (frame - lastDrawn <= KeepFrames) continue;
            texture.Dispose();
            textures.Remove(picture);
        }
    }

    /// <summary>The batch blends premultiplied colour; pictures hold straight alpha.</summary>
    static byte[] Premultiplied(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = (byte)a;
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) texture.Dispose();
        textures.Clear();
    }
}
