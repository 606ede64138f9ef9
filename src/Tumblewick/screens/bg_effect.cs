using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// The coloured light behind the stage: it breathes slowly, flares at every launch and takes a
/// new colour at every stage change.
/// </summary>
public sealed class bg_effect : Singleton<bg_effect>
{
    static readonly Rgba[] Colours =
    {
        new(70, 110, 255), new(180, 80, 255), new(40, 190, 170), new(255, 110, 90), new(90, 200, 90), new(255, 170, 60),
    };

    public ShapeRenderer? light;
    public int colourIndex;
    float _flare;
    float _phase;

    protected override void OnSingletonAwake() => Apply();

    public void Change_bg_color()
    {
        colourIndex = (colourIndex + 1) % Colours.Length;
        Apply();
    }

    public void bg_light_up() => _flare = 1f;

    protected internal override void Update()
    {
        _phase += Scene.Clock.DeltaTime;
        _flare = MathF.Max(0, _flare - Scene.Clock.DeltaTime * 1.5f);
        Apply();
    }

    void Apply()
    {
        if (light is null) return;
        float breath = 0.5f + 0.5f * MathF.Sin(_phase * 1.2f);
        float a = Math.Clamp(0.28f + 0.12f * breath + 0.45f * _flare, 0, 1);
        light.Color = Colours[colourIndex].WithAlpha((byte)(a * 255));
        float s = 1f + 0.06f * breath + 0.15f * _flare;
        light.Object.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
