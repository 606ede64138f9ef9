using System.Numerics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Scene;

/// <summary>The orthographic camera: its size is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5.95f;
    public Rgba Background = new(16, 18, 32);

    public Vector2 Centre => new(Object.WorldPosition.X, Object.WorldPosition.Y);

    protected internal override void Awake() => Scene.MainCamera ??= this;
}
