using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The backdrop behind every stage: a faint dotted pattern drifting diagonally, the coloured
/// light that breathes and flares, a field of soft large glows and one of small rising motes.
/// </summary>
static class Backdrop
{
    /// <summary>Makes the backdrop's objects and the manager that brings them to life (for the managers' object).</summary>
    public static bg_effect Build(GameScene scene)
    {
        var pattern = scene.CreateObject("bg_rolling");
        pattern.Add(new PatternRenderer { Tile = 1.1f, DotRadius = 0.035f, Color = new Rgba(170, 190, 255, 18), Order = -110 });
        pattern.Add(new RollingBG { speed = 0.04f });

        var lightObj = scene.CreateObject("bg_light");
        lightObj.LocalPosition = new Vector3(0, 0.6f, 5);
        // starts inside the breathing band, so it swings from the first step
        var light = lightObj.Add(new PointLight { Range = 15, Intensity = 1.9f, Color = new Rgba(70, 110, 255), Order = -100 });

        var glows = scene.CreateObject("bg_effect2");
        var bokeh = glows.Add(new ParticleEmitter
        {
            MaxParticles = 14, Rate = 1.2f, Area = new Vector2(9, 12.5f), MinLife = 9, MaxLife = 15,
            MinRadius = 0.35f, MaxRadius = 0.9f, MinVelocity = new Vector2(-0.08f, -0.05f), MaxVelocity = new Vector2(0.08f, 0.1f),
            Color = new Rgba(150, 175, 255, 40), Style = ShapeStyle.Glow, FadeIn = 0.3f, FadeOut = 0.4f, Seed = 2, Order = -98,
        });

        var specks = scene.CreateObject("bg_effect1");
        var motes = specks.Add(new ParticleEmitter
        {
            MaxParticles = 48, Rate = 5.6f, Area = new Vector2(10, 13), MinLife = 6, MaxLife = 11,
            MinRadius = 0.018f, MaxRadius = 0.042f, MinVelocity = new Vector2(-0.06f, 0.08f), MaxVelocity = new Vector2(0.06f, 0.3f),
            Color = new Rgba(185, 205, 255, 120), Style = ShapeStyle.Fill, FadeIn = 0.25f, FadeOut = 0.35f, Seed = 1, Order = -95,
        });

        return new bg_effect { bg_effect1 = motes, bg_effect2 = bokeh, bg_light = light };
    }
}
