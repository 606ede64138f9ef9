using System.Numerics;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// The mark of the focused button: a bright ring around it, kept off it by a dark line so it
/// reads on a button of any colour, in a soft glow that breathes on real time (so it still moves
/// while the game is paused). Drawn just before the button, so the button lies on top of it.
/// </summary>
public static class FocusRing
{
    public static readonly Rgba Colour = new(255, 248, 225);
    public static readonly Rgba Gap = new(14, 16, 30);
    public static readonly Rgba GlowColour = new(255, 226, 130);
    /// <summary>In reference pixels: the dark line, the ring, the glow beyond it.</summary>
    const float GapWidth = 4, RingWidth = 6, GlowWidth = 9;

    /// <summary>The ring about an interface object with its centre and size on screen, drawn at scale.</summary>
    /// <param name="pictureCorner">for a button that is only a picture: the rounding of the picture's corners</param>
    public static void Draw(IPainter p, UiImage? image, Vector2 centre, Vector2 size, float scale, double realTime, float pictureCorner = 0)
    {
        float gap = GapWidth * scale, ring = gap + RingWidth * scale, glow = ring + GlowWidth * scale;
        byte glowAlpha = (byte)(75 + 45 * MathF.Sin((float)(realTime * Math.PI * 1.5)));
        if (image is { Round: true })
        {
            float r = size.Y / 2;
            p.FillCircle(centre, r + glow, GlowColour.WithAlpha(glowAlpha));
            p.FillCircle(centre, r + ring, Colour);
            p.FillCircle(centre, r + gap, Gap);
            return;
        }
        float corner = (image?.CornerRadius ?? pictureCorner) * scale;
        Box(p, centre, size, corner, glow, GlowColour.WithAlpha(glowAlpha));
        Box(p, centre, size, corner, ring, Colour);
        Box(p, centre, size, corner, gap, Gap);
    }

    static void Box(IPainter p, Vector2 centre, Vector2 size, float corner, float grow, Rgba colour) =>
        p.FillRoundedBox(centre, size + new Vector2(2 * grow), corner + grow, colour);
}
