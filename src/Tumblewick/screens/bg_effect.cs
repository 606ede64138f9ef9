using System.Collections;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// The light behind the stage and its two particle fields. The light breathes (its intensity
/// swings slowly between about 1.6 and 2.2), reaches wider at every launch and shrinks back to
/// its resting range of 15, and takes a new random colour at every stage change.
/// </summary>
public sealed class bg_effect : Singleton<bg_effect>
{
    public const float RestingRange = 15, FlareRange = 10, FlareBelow = 30;
    public const float BreathStep = 0.02f;

    public ParticleEmitter? bg_effect1, bg_effect2;
    public PointLight? bg_light;
    /// <summary>Which way the intensity swings: 1 rising, -1 falling.</summary>
    public int bg_light_bool = 1;

    protected internal override void Start()
    {
        if (!IsTheInstance) return;
        // the backdrop starts already full of particles
        bg_effect1?.Simulate(10);
        bg_effect2?.Simulate(10);
        if (bg_light is not null) bg_light.Range = 10;
        StartRoutine(bg_light_breath());
    }

    /// <summary>
    /// A breathing step every 0.02 s of game time for the life of the backdrop. Steps are counted
    /// on the game clock rather than once a frame, so the breath keeps its pace at any frame rate.
    /// </summary>
    IEnumerator bg_light_breath()
    {
        double next = Scene.Clock.FrameGameTime + BreathStep;
        while (true)
        {
            yield return null;
            while (Scene.Clock.FrameGameTime >= next)
            {
                next += BreathStep;
                Breathe();
            }
        }
    }

    /// <summary>One breathing step: the range falls back towards its floor, the intensity moves a hundredth.</summary>
    internal void Breathe()
    {
        if (bg_light is not { } light) return;
        if (light.Range > RestingRange) light.Range -= 0.1f;
        else light.Range = RestingRange;
        if (light.Intensity >= 2.2f || light.Intensity <= 1.6f) bg_light_bool = -bg_light_bool;
        light.Intensity += bg_light_bool * 0.01f;
    }

    /// <summary>A launch: the light reaches further, unless it is already flared wide.</summary>
    public void bg_light_up()
    {
        if (bg_light is { Range: < FlareBelow } light) light.Range += FlareRange;
    }

    /// <summary>A new colour for the light, each channel drawn from 0 to 254.</summary>
    public void Change_bg_color()
    {
        if (bg_light is null) return;
        var random = Scene.Random;
        byte r = (byte)random.Next(0, 255), g = (byte)random.Next(0, 255), b = (byte)random.Next(0, 255);
        bg_light.Color = new Rgba(r, g, b, 255);
    }
}
