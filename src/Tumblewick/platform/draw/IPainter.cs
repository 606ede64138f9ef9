using System.Numerics;

namespace Tumblewick.Platform.Draw;

public enum TextAlign { Left, Centre, Right }

/// <summary>
/// What the scene draws with. Coordinates are in the space last chosen:
/// world units (y up, through the camera) after <see cref="BeginWorld"/>,
/// game-screen pixels (origin top left, y down) after <see cref="BeginScreen"/>.
/// The desktop host draws with MonoGame; the headless host draws nothing.
/// </summary>
public interface IPainter
{
    /// <summary>Game screen size in pixels (the phone's screen, not the window).</summary>
    Vector2 ScreenSize { get; }

    void Clear(Rgba colour);
    void BeginWorld(Vector2 cameraCentre, float orthographicSize);
    void BeginScreen();

    void FillCircle(Vector2 centre, float radius, Rgba colour);
    void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour);
    void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour);
    /// <summary>A rounded rectangle (axis aligned); radius in the current units.</summary>
    void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour);
    /// <summary>A simple polygon, corners in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour);
    /// <summary>A thick segment with round ends.</summary>
    void Line(Vector2 a, Vector2 b, float thickness, Rgba colour);
    /// <summary>A soft round glow: full colour at the centre fading to nothing at the radius.</summary>
    void Glow(Vector2 centre, float radius, Rgba colour);
    /// <summary>A picture stretched over a rectangle (axis aligned), its colours multiplied by the tint.</summary>
    void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint);

    /// <summary>
    /// The language the texts drawn next are written in: it picks among faces that share
    /// characters (Han drawn the Japanese or the Chinese way). An unknown code draws as English.
    /// </summary>
    string TextLanguage { get; set; }

    /// <summary>
    /// Text with its top edge at position.Y, aligned about position.X. Size in pixels (screen) or units (world).
    /// A positive maxWidth shrinks the text until every line fits that width; the middle of its first line stays put.
    /// </summary>
    void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f);
    Vector2 MeasureText(string text, float size);

    void End();
}
