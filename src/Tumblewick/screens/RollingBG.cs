using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>The backdrop's pattern drifting diagonally while play runs; it stands still under any popup and while paused.</summary>
public sealed class RollingBG : Component
{
    /// <summary>Tiles per second of game time, along both axes.</summary>
    public float speed = 0.04f;
    PatternMaterial? renderer;

    protected internal override void Start() => renderer = Object.Get<PatternRenderer>()?.Material;

    protected internal override void Update()
    {
        if (renderer is null || UIManager.Instance is { is_popup: not Popup.None }) return;
        float step = speed * Scene.Clock.DeltaTime;
        renderer.TextureOffset += new Vector2(step, step);
    }
}
