/*
 * Carries a colour as an immutable value and converts it to and from hex text; ToString writes the
 * eight-digit form, alpha last, which Parse reads back to the same colour.
 */
namespace Tumblewick.Platform.Draw;

/// <summary>A colour as four bytes, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>
    /// The product is cut, not rounded: alpha 16 scaled by 0.6 gives 9.6, so 9. The clamp keeps a
    /// factor above 1 from wrapping.
    /// </summary>
    public Rgba Scaled(float alpha) => new(R, G, B, (byte)Math.Clamp(A * alpha, 0, 255));

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; anything else is null.</summary>
    public static Rgba? Parse(string? text)
    {
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return null;
        try
        {
            byte P(int i) => Convert.ToByte(text.Substring(i, 2), 16);
            return new Rgba(P(1), P(3), P(5), text.Length == 9 ? P(7) : (byte)255);
        }
        catch (FormatException) { return null; }
    }

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
