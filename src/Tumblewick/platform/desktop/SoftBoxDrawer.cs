using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Draws rectangles of any size and rotation with soft edges, through the SpriteBatch, from
/// the small box texture. Stretching that texture would stretch its soft border too (blurry
/// big boxes, jagged thin ones), so each box is cut into up to three slices per axis: a
/// two-pixel ramp across each soft edge drawn at one texel per pixel, and a stretched solid
/// middle. Edges marked hard are left sharp so pieces can be laid edge to edge (the caps of
/// a line, the corners of a rounded box).
/// </summary>
sealed class SoftBoxDrawer
{
    readonly record struct Slice(float Start, float Length, int Source, int SourceLength);

    // Texel columns of the box texture: 0 is clear, 1 to 6 are solid.
    const int RampLow = 0, Solid = 2, SolidLength = 4, RampHigh = 6, RampLength = 2;

    readonly SoftTextures textures;
    readonly Slice[] xs = new Slice[3], ys = new Slice[3];

    public SoftBoxDrawer(SoftTextures textures) => this.textures = textures;

    /// <summary>
    /// The rectangle [x0,x1] x [y0,y1] of a frame placed at <paramref name="origin"/> and turned
    /// by <paramref name="rotation"/> (screen pixels, y down, clockwise positive).
    /// </summary>
    public void Draw(SpriteBatch batch, Vector2 origin, float rotation,
        float x0, float x1, bool softX0, bool softX1,
        float y0, float y1, bool softY0, bool softY1, Color colour)
    {
        int nx = SliceAxis(x0, x1, softX0, softX1, xs, out float fx);
        int ny = SliceAxis(y0, y1, softY0, softY1, ys, out float fy);
        if (nx == 0 || ny == 0) return;
        Color tint = fx * fy >= 0.999f ? colour : colour * (fx * fy);
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        for (int j = 0; j < ny; j++)
        {
            var sy = ys[j];
            for (int i = 0; i < nx; i++)
            {
                var sx = xs[i];
                var at = origin + new Vector2(sx.Start * cos - sy.Start * sin, sx.Start * sin + sy.Start * cos);
                batch.Draw(textures.Box, at, new Rectangle(sx.Source, sy.Source, sx.SourceLength, sy.SourceLength),
                    tint, rotation, Vector2.Zero,
                    new Vector2(sx.Length / sx.SourceLength, sy.Length / sy.SourceLength), SpriteEffects.None, 0f);
            }
        }
    }

    /// <summary>
    /// Slices one axis. A ramp slice starts a pixel outside its edge and ends a pixel inside,
    /// so a pixel centred on the edge gets half the colour. Spans too narrow for whole ramps
    /// get squeezed ramps, and <paramref name="fade"/> scales the colour so the ink drawn
    /// still matches the span's width.
    /// </summary>
    static int SliceAxis(float a0, float a1, bool soft0, bool soft1, Slice[] slices, out float fade)
    {
        fade = 1f;
        float d = a1 - a0;
        if (!(d > 0f)) return 0;
        int n = 0;
        if (soft0 && soft1)
        {
            if (d >= 2f)
            {
                slices[n++] = new(a0 - 1f, 2f, RampLow, RampLength);
                if (d > 2f) slices[n++] = new(a0 + 1f, d - 2f, Solid, SolidLength);
                slices[n++] = new(a1 - 1f, 2f, RampHigh, RampLength);
            }
            else
            {
                float reach = 1f + d / 2f;
                slices[n++] = new(a0 - 1f, reach, RampLow, RampLength);
                slices[n++] = new(a0 + d / 2f, reach, RampHigh, RampLength);
                fade = d / reach;
            }
        }
        else if (soft0 || soft1)
        {
            if (d >= 1f)
            {
                if (soft0)
                {
                    slices[n++] = new(a0 - 1f, 2f, RampLow, RampLength);
                    if (d > 1f) slices[n++] = new(a0 + 1f, d - 1f, Solid, SolidLength);
                }
                else
                {
                    if (d > 1f) slices[n++] = new(a0, d - 1f, Solid, SolidLength);
                    slices[n++] = new(a1 - 1f, 2f, RampHigh, RampLength);
                }
            }
            else
            {
                float reach = 1f + d;
                slices[n++] = soft0 ? new(a0 - 1f, reach, RampLow, RampLength) : new(a0, reach, RampHigh, RampLength);
                fade = 2f * d / reach;
            }
        }
        else
        {
            slices[n++] = new(a0, d, Solid, SolidLength);
        }
        return n;
    }
}
