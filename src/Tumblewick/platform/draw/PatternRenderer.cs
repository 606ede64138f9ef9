using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// A surface covering the whole screen with a repeating pattern, the backdrop's texture: a dot
/// in the middle of each tile and a smaller one at its corner. Its material's texture offset
/// slides the pattern, in tiles, as a texture's offset slides a picture over its surface.
/// </summary>
public sealed class PatternRenderer : Component, IWorldDrawable
{
    /// <summary>Tile edge in world units.</summary>
    public float Tile = 1.1f;
    public float DotRadius = 0.035f;
    public Rgba Color = new(255, 255, 255, 16);
    public PatternMaterial Material = new();
    public int Order { get; set; } = -110;

    public void Draw(IPainter painter)
    {
        if (Scene.MainCamera is not { } camera || Tile <= 0 || Color.A == 0) return;
        var screen = painter.ScreenSize;
        var topLeft = camera.ScreenToWorld(Vector2.Zero, screen);
        var bottomRight = camera.ScreenToWorld(screen, screen);
        // A growing offset moves the picture back, as sampling further along a texture does.
        var offset = Material.TextureOffset;
        var shift = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y)) * Tile;
        float left = MathF.Floor(topLeft.X / Tile) * Tile - shift.X;
        float bottom = MathF.Floor(bottomRight.Y / Tile) * Tile - shift.Y;
        var corner = Color.Scaled(0.6f);
        for (float y = bottom; y < topLeft.Y + Tile; y += Tile)
            for (float x = left; x < bottomRight.X + Tile; x += Tile)
            {
                painter.FillCircle(new Vector2(x + Tile / 2, y + Tile / 2), DotRadius, Color);
                painter.FillCircle(new Vector2(x, y), DotRadius * 0.6f, corner);
            }
    }
}

/// <summary>How a surface is painted: here only where its texture sits.</summary>
public sealed class PatternMaterial
{
    public Vector2 TextureOffset;
}
