using Microsoft.Xna.Framework;
using Tumblewick.Platform.Desktop;

namespace Tumblewick.Tests;

/// <summary>
/// Large glows are drawn as polygons round the glow texture's lit part, leaving out its corners.
/// That only gives the same picture if a bilinear sample anywhere beyond the stated reach reads
/// texels that are all exactly zero.
/// </summary>
public class GlowReachTests
{
    [Fact]
    public void Samples_beyond_the_lit_reach_read_only_zero_texels_and_the_corners_are_left_out()
    {
        int size = SoftTextures.GlowSize;
        var pixels = SoftTextures.GlowTopLevel();
        float reach = SoftTextures.LitReach(size, pixels);
        float half = size / 2f;

        // the reach leaves something to skip: the polygon's corners stay inside the square
        Assert.InRange(reach / MathF.Cos(MathF.PI / 16), half * 0.8f, half);

        int outside = 0;
        for (float v = 0f; v <= size; v += 0.25f)
            for (float u = 0f; u <= size; u += 0.25f)
            {
                float du = u - half, dv = v - half;
                if (MathF.Sqrt(du * du + dv * dv) <= reach) continue;
                outside++;
                // the four texels a bilinear sample at (u, v) blends, clamped at the edges
                int x0 = Math.Clamp((int)MathF.Floor(u - 0.5f), 0, size - 1), y0 = Math.Clamp((int)MathF.Floor(v - 0.5f), 0, size - 1);
                int x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
                foreach (var (x, y) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) })
                    Assert.True(pixels[y * size + x] == Color.Transparent, $"texel {x},{y} read at {u},{v} is lit");
            }
        Assert.True(outside > 0);
    }
}
