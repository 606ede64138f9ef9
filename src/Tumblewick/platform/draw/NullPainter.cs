using System.Numerics;

namespace Tumblewick.Platform.Draw;

/// <summary>Draws nothing but counts the calls and keeps the texts: the headless host's painter, reused frame after frame.</summary>
public sealed class NullPainter(Vector2 screenSize) : IPainter
{
    public int Calls { get; private set; }
    public List<string> Texts { get; } = new();
    public Vector2 ScreenSize => screenSize;
    public string TextLanguage { get; set; } = "English";

    /// <summary>Forgets the last frame's calls and texts, keeping the room they took.</summary>
    public void Reset()
    {
        Calls = 0;
        Texts.Clear();
        TextLanguages.Clear();
        Images.Clear();
    }
    public void Clear(Rgba colour) => Calls++;
    public void BeginWorld(Vector2 cameraCentre, float orthographicSize) { }
    public void BeginScreen() { }
    public void FillCircle(Vector2 centre, float radius, Rgba colour) => Calls++;
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour) => Calls++;
    public void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour) => Calls++;
    public void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour) => Calls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour) => Calls++;
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour) => Calls++;
    public void Glow(Vector2 centre, float radius, Rgba colour) => Calls++;
    /// <summary>Every picture drawn, in order.</summary>
    public List<Picture> Images { get; } = new();
    public void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint) { Calls++; Images.Add(picture); }
    /// <summary>The language each text was drawn in, in the order of <see cref="Texts"/>.</summary>
    public List<string> TextLanguages { get; } = new();
    public void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f) { Calls++; Texts.Add(text); TextLanguages.Add(TextLanguage); }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void End() { }
}
