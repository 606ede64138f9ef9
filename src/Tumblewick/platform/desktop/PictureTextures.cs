using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The textures of the pictures the scene draws, made on the first draw of each (the graphics
/// device lives on the main thread; pictures are decoded anywhere). A texture not drawn for a
/// while is let go, so pictures the game has dropped do not hold video memory.
/// </summary>
sealed class PictureTextures(GraphicsDevice device) : IDisposable
{
    const int KeepFrames = 600;

    readonly Dictionary<Picture, (Texture2D Texture, long LastDrawn)> _made = new(ReferenceEqualityComparer.Instance);
    long _frame;

    public Texture2D For(Picture picture)
    {
        if (!_made.TryGetValue(picture, out var entry))
        {
            var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(Premultiplied(picture.Pixels));
            entry = (texture, _frame);
        }
        _made[picture] = (entry.Texture, _frame);
        return entry.Texture;
    }

    /// <summary>A picture still shown though not drawn again this frame (it lies outside the places redrawn): its texture is kept.</summary>
    public void Keep(Picture picture)
    {
        if (_made.TryGetValue(picture, out var entry)) _made[picture] = (entry.Texture, _frame);
    }

    /// <summary>Once a frame: lets go of textures not drawn lately.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_made.Count == 0) return;
        foreach (var (picture, entry) in _made)
            if (_frame - entry.LastDrawn > KeepFrames)
            {
                entry.Texture.Dispose();
                _made.Remove(picture);
            }
    }

    /// <summary>The batch blends premultiplied colour; pictures hold straight alpha.</summary>
    static byte[] Premultiplied(byte[] rgba)
    {
        var p = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            p[i] = (byte)((rgba[i] * a + 127) / 255);
            p[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            p[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            p[i + 3] = (byte)a;
        }
        return p;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _made) entry.Texture.Dispose();
        _made.Clear();
    }
}
