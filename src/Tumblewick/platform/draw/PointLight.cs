using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// A coloured light over the backdrop, drawn as a soft glow about its object: its range sets how
/// far the glow reaches and its intensity how bright it is at the centre.
/// </summary>
public sealed class PointLight : Component, IWorldDrawable
{
    public float Range = 15;
    public float Intensity = 1.9f;
    /// <summary>The light's colour; its alpha is not used (the intensity says how bright).</summary>
    public Rgba Color = Rgba.White;
    /// <summary>World units of glow radius for each unit of range.</summary>
    public float RadiusPerRange = 0.36f;
    /// <summary>Opacity of the glow's centre for each unit of intensity.</summary>
    public float AlphaPerIntensity = 0.16f;
    public int Order { get; set; } = -100;

    public void Draw(IPainter painter)
    {
        float radius = Range * RadiusPerRange;
        float alpha = Math.Clamp(Intensity * AlphaPerIntensity, 0, 1);
        if (radius <= 0 || alpha <= 0) return;
        var at = Object.WorldPosition;
        painter.Glow(new Vector2(at.X, at.Y), radius, Color.WithAlpha((byte)MathF.Round(alpha * 255)));
    }
}
