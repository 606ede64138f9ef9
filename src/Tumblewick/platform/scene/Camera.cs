using System.Numerics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// The orthographic camera. Its size is half the height, in world units, of its viewport: the
/// part of the screen its view fills, the whole screen unless the screen fit makes room for the
/// interface. The world is not cut at the viewport's edges, so the backdrop runs on under the
/// interface around it.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5.95f;
    public Rgba Background = new(16, 18, 32);
    public ViewRect Viewport = ViewRect.Full;

    public Vector2 Centre => new(Object.WorldPosition.X, Object.WorldPosition.Y);

    protected internal override void Awake() => Scene.MainCamera ??= this;

    public float PixelsPerUnit(Vector2 screen) =>
        OrthographicSize > 0 ? Viewport.Height * screen.Y / (2 * OrthographicSize) : 1;

    /// <summary>Screen pixels (origin top left, y down) of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world, Vector2 screen)
    {
        float ppu = PixelsPerUnit(screen);
        var middle = Viewport.Middle * screen;
        var c = Centre;
        return new Vector2(middle.X + (world.X - c.X) * ppu, middle.Y - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 pixels, Vector2 screen)
    {
        float ppu = PixelsPerUnit(screen);
        var middle = Viewport.Middle * screen;
        return Centre + new Vector2((pixels.X - middle.X) / ppu, -(pixels.Y - middle.Y) / ppu);
    }

    /// <summary>The same view as the painter takes it: the world point at the middle of the screen and half the screen's height in world units.</summary>
    public (Vector2 Centre, float HalfHeight) WholeScreenView(Vector2 screen) =>
        (ScreenToWorld(screen / 2, screen), screen.Y / 2 / PixelsPerUnit(screen));
}

/// <summary>A part of the screen as fractions of its size, from the top left: (0, 0, 1, 1) is all of it.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);

    public Vector2 Middle => new(X + Width / 2, Y + Height / 2);
}
