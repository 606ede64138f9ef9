using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Text;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Draws the scene with MonoGame straight into the picture the window shows, at the window's
/// own pixels: the game screen is scaled as it is drawn, not drawn full size and shrunk after,
/// so every soft edge is one real pixel wide, text is rasterised at the size it is seen, and
/// no full-size picture has to be filled and filtered down each frame. Everything is turned
/// into output pixels here, so the pieces below know nothing of the camera or the scale.
/// Shapes go through one SpriteBatch in call order; polygons and rings need triangles, so
/// the batch is flushed before them and picked up again after, keeping what was drawn first
/// underneath. Everything is clipped to the scissor rectangle the host sets, so a frame can be
/// drawn again over only the places where it changed.
/// </summary>
public sealed class MonoGamePainter : IPainter, IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly SoftTextures textures;
    readonly SoftBoxDrawer boxes;
    readonly PolygonDrawer polygons;
    readonly GlyphTextDrawer text;
    readonly PictureTextures pictures;
    readonly int width, height;
    NVector2[] scratch = new NVector2[32];
    // every draw is clipped to the device's scissor rectangle, which the host sets
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    bool batching, world;
    NVector2 camera;
    float pixelsPerUnit = 1f;
    // output pixels per game-screen pixel, and the output's size in pixels
    float scale = 1f;
    int outputWidth, outputHeight;

    public MonoGamePainter(GraphicsDevice device, int screenWidth, int screenHeight, string fontFolder, Action<string>? warn = null)
        : this(device, screenWidth, screenHeight, new TextSystem(fontFolder, warn)) { }

    /// <summary>With a text system made beforehand (on another thread while the window opened, say); the painter owns it from here.</summary>
    public MonoGamePainter(GraphicsDevice device, int screenWidth, int screenHeight, TextSystem textSystem)
    {
        this.device = device;
        width = screenWidth;
        height = screenHeight;
        batch = new SpriteBatch(device);
        textures = new SoftTextures(device);
        boxes = new SoftBoxDrawer(textures);
        polygons = new PolygonDrawer(device, clipped);
        text = new GlyphTextDrawer(device, textSystem);
        pictures = new PictureTextures(device);
    }

    public NVector2 ScreenSize => new(width, height);

    public string TextLanguage { get; set; } = "English";

    /// <summary>
    /// Draws the way the window drew before its cheaper fills (every glow from the mip-mapped
    /// texture, the picture's clear as a fill), for the look check to hold the window's picture
    /// against; the two may differ by <see cref="PixelDifference.LooksTolerance"/> at most.
    /// </summary>
    internal bool Reference { get; set; }

    /// <summary>Whether what is drawn is a whole picture, so that a clear may clear all of the viewport.</summary>
    internal bool ClearsWhole { get; set; }

    /// <summary>
    /// Called by the host before the scene draws, with the target set and the viewport on the
    /// picture's place in it: the whole game screen is drawn into that many pixels.
    /// </summary>
    internal void BeginFrame(int pictureWidth, int pictureHeight)
    {
        Prepare(pictureWidth, pictureHeight);
        polygons.Resize(pictureWidth, pictureHeight);
        text.BeginFrame();
        pictures.NextFrame();
        BeginScreen();
    }

    /// <summary>Sets the picture's size for working out where calls land, without drawing anything.</summary>
    internal void Prepare(int pictureWidth, int pictureHeight)
    {
        outputWidth = pictureWidth;
        outputHeight = pictureHeight;
        scale = pictureHeight / (float)height;
        BeginScreen();
    }

    /// <summary>
    /// The output pixels a recorded call may touch, with room for its soft edge; empty for a call
    /// that only sets the painter up, or that draws nothing. Calls that set the painter up are
    /// followed (its camera, its language), so the calls must be given in order.
    /// </summary>
    internal Rectangle BoundsOf(PaintRecording recording, int index)
    {
        ref readonly var op = ref recording[index];
        switch (op.Kind)
        {
            case PaintKind.BeginWorld: BeginWorld(op.A, op.F); return Rectangle.Empty;
            case PaintKind.BeginScreen: BeginScreen(); return Rectangle.Empty;
            case PaintKind.End: return Rectangle.Empty;
            case PaintKind.Language: TextLanguage = (string)op.Ref!; return Rectangle.Empty;
            case PaintKind.Clear: return new Rectangle(0, 0, outputWidth, outputHeight);
            case PaintKind.Text:
            {
                if (string.IsNullOrEmpty((string?)op.Ref) || !(op.F > 0f) || op.Colour.A == 0) return Rectangle.Empty;
                var (x0, y0, x1, y1) = text.Bounds((string)op.Ref!, ToScreen(op.A), Length(op.F), op.Align, TextLanguage, Length(op.G));
                return Span(x0, y0, x1, y1);
            }
            case PaintKind.FillCircle: return Around(ToScreen(op.A), Length(op.F) * 1.07f);
            case PaintKind.Glow: return Around(ToScreen(op.A), Length(op.F));
            case PaintKind.StrokeCircle: return Around(ToScreen(op.A), (Length(op.F) + Length(op.G) / 2f) * 1.07f);
            case PaintKind.FillBox:
            case PaintKind.FillRoundedBox:
            case PaintKind.Image:
                return Around(ToScreen(op.A), new Vector2(Length(MathF.Abs(op.B.X)), Length(MathF.Abs(op.B.Y))).Length() / 2f);
            case PaintKind.Line:
            {
                Vector2 a = ToScreen(op.A), b = ToScreen(op.B);
                float t = Length(op.F) / 2f;
                return Span(MathF.Min(a.X, b.X) - t, MathF.Min(a.Y, b.Y) - t, MathF.Max(a.X, b.X) + t, MathF.Max(a.Y, b.Y) + t);
            }
            case PaintKind.FillPolygon:
            {
                var points = recording.PointsOf(op);
                if (points.Length == 0) return Rectangle.Empty;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in points)
                {
                    var q = ToScreen(p);
                    x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
                }
                return Span(x0, y0, x1, y1);
            }
        }
        return new Rectangle(0, 0, outputWidth, outputHeight);
    }

    static Rectangle Around(Vector2 centre, float reach) => Span(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);

    /// <summary>Whole pixels covering the span, three more on every side for soft edges and corners; anywhere at all for a span that is not finite.</summary>
    static Rectangle Span(float x0, float y0, float x1, float y1)
    {
        if (!float.IsFinite(x0 + y0 + x1 + y1) || x0 > x1 || y0 > y1) return new Rectangle(-(1 << 20), -(1 << 20), 2 << 20, 2 << 20);
        const float Edge = 3f;
        float left = MathF.Max(x0 - Edge, -(1 << 20)), top = MathF.Max(y0 - Edge, -(1 << 20));
        float right = MathF.Min(x1 + Edge, 1 << 20), bottom = MathF.Min(y1 + Edge, 1 << 20);
        int l = (int)MathF.Floor(left), t = (int)MathF.Floor(top);
        return new Rectangle(l, t, (int)MathF.Ceiling(right) - l, (int)MathF.Ceiling(bottom) - t);
    }

    /// <summary>Called by the host after the scene draws, whether or not it called End.</summary>
    internal void EndFrame() => End();

    /// <summary>Fills the picture's place only: the rest of the window is the black bars.</summary>
    public void Clear(Rgba colour)
    {
        Flush();
        // Drawing a whole picture, the device clears it, far cheaper than a fill under software
        // GL, and to the same bytes; places drawn again over a kept picture are filled.
        if (ClearsWhole && !Reference && colour.A == 255)
        {
            // with the clipping state on, the device clears the picture's place, not the bars
            device.RasterizerState = clipped;
            device.Clear(ToColour(colour));
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, clipped);
        batch.Draw(textures.Box, new Rectangle(0, 0, outputWidth, outputHeight), SolidTexels, ToColour(colour));
        batch.End();
    }

    // The middle of the box texture, solid white.
    static readonly Rectangle SolidTexels = new(2, 2, SoftTextures.BoxSize - 4, SoftTextures.BoxSize - 4);

    /// <summary>An orthographic camera showing 2 x <paramref name="orthographicSize"/> units of height, y up.</summary>
    public void BeginWorld(NVector2 cameraCentre, float orthographicSize)
    {
        world = true;
        camera = cameraCentre;
        pixelsPerUnit = scale * (orthographicSize > 0f ? height / (2f * orthographicSize) : 1f);
    }

    public void BeginScreen()
    {
        world = false;
        camera = NVector2.Zero;
        pixelsPerUnit = scale;
    }

    public void End() => Flush();

    public void FillCircle(NVector2 centre, float radius, Rgba colour)
    {
        float r = Length(radius);
        if (r <= 0f || colour.A == 0) return;
        var tex = textures.Circle;
        Batch().Draw(tex, ToScreen(centre), null, ToColour(colour), 0f, new Vector2(tex.Width / 2f),
            r / SoftTextures.RoundRadius, SpriteEffects.None, 0f);
    }

    /// <summary>The stroke is centred on the radius.</summary>
    public void StrokeCircle(NVector2 centre, float radius, float thickness, Rgba colour)
    {
        float r = Length(radius), t = Length(thickness);
        if (t <= 0f || r <= 0f || colour.A == 0) return;
        float outer = r + t / 2f, inner = r - t / 2f;
        if (inner <= 0f)
        {
            var tex = textures.Circle;
            Batch().Draw(tex, ToScreen(centre), null, ToColour(colour), 0f, new Vector2(tex.Width / 2f),
                outer / SoftTextures.RoundRadius, SpriteEffects.None, 0f);
            return;
        }
        var at = ToScreen(centre);
        Flush();
        polygons.Ring(new NVector2(at.X, at.Y), outer, inner, ToColour(colour));
    }

    /// <summary>In world space the angle turns counter-clockwise; in screen space, clockwise (y is down).</summary>
    public void FillBox(NVector2 centre, NVector2 size, float rotationRadians, Rgba colour)
    {
        if (colour.A == 0) return;
        float w = Length(MathF.Abs(size.X)), h = Length(MathF.Abs(size.Y));
        boxes.Draw(Batch(), ToScreen(centre), Angle(rotationRadians),
            -w / 2f, w / 2f, true, true, -h / 2f, h / 2f, true, true, ToColour(colour));
    }

    /// <summary>Quarter discs at the corners and three bands between them, laid edge to edge so see-through colours do not double up.</summary>
    public void FillRoundedBox(NVector2 centre, NVector2 size, float radius, Rgba colour)
    {
        if (colour.A == 0) return;
        float w = Length(MathF.Abs(size.X)), h = Length(MathF.Abs(size.Y));
        float r = Math.Clamp(Length(radius), 0f, MathF.Min(w, h) / 2f);
        if (r < 0.5f)
        {
            FillBox(centre, size, 0f, colour);
            return;
        }
        var c = ToColour(colour);
        var sb = Batch();
        var topLeft = ToScreen(centre) - new Vector2(w / 2f, h / 2f);
        boxes.Draw(sb, topLeft, 0f, r, w - r, false, false, 0f, r, true, false, c);
        boxes.Draw(sb, topLeft, 0f, 0f, w, true, true, r, h - r, false, false, c);
        boxes.Draw(sb, topLeft, 0f, r, w - r, false, false, h - r, h, false, true, c);

        var tex = textures.Circle;
        int half = tex.Width / 2;
        float scale = r / SoftTextures.RoundRadius;
        void Corner(float x, float y, int sx, int sy) =>
            sb.Draw(tex, topLeft + new Vector2(x, y), new Rectangle(sx, sy, half, half), c, 0f,
                new Vector2(half - sx, half - sy), scale, SpriteEffects.None, 0f);
        Corner(r, r, 0, 0);
        Corner(w - r, r, half, 0);
        Corner(r, h - r, 0, half);
        Corner(w - r, h - r, half, half);
    }

    public void FillPolygon(ReadOnlySpan<NVector2> points, Rgba colour)
    {
        if (points.Length < 3 || colour.A == 0) return;
        if (scratch.Length < points.Length) scratch = new NVector2[Math.Max(points.Length, scratch.Length * 2)];
        for (int i = 0; i < points.Length; i++)
        {
            var p = ToScreen(points[i]);
            scratch[i] = new NVector2(p.X, p.Y);
        }
        Flush();
        polygons.Fill(scratch.AsSpan(0, points.Length), ToColour(colour));
    }

    /// <summary>A straight body with hard ends and a half disc on each end, so the ends are round and nothing is drawn twice.</summary>
    public void Line(NVector2 a, NVector2 b, float thickness, Rgba colour)
    {
        float t = Length(thickness);
        if (t <= 0f || colour.A == 0) return;
        Vector2 pa = ToScreen(a), pb = ToScreen(b), along = pb - pa;
        float length = along.Length();
        var c = ToColour(colour);
        var sb = Batch();
        var tex = textures.Circle;
        int half = tex.Width / 2;
        float scale = t / 2f / SoftTextures.RoundRadius;
        if (length < 1e-3f)
        {
            sb.Draw(tex, pa, null, c, 0f, new Vector2(half), scale, SpriteEffects.None, 0f);
            return;
        }
        float angle = MathF.Atan2(along.Y, along.X);
        boxes.Draw(sb, pa, angle, 0f, length, false, false, -t / 2f, t / 2f, true, true, c);
        sb.Draw(tex, pa, new Rectangle(0, 0, half, tex.Height), c, angle, new Vector2(half, half), scale, SpriteEffects.None, 0f);
        sb.Draw(tex, pb, new Rectangle(half, 0, half, tex.Height), c, angle, new Vector2(0, half), scale, SpriteEffects.None, 0f);
    }

    public void Glow(NVector2 centre, float radius, Rgba colour)
    {
        float r = Length(radius);
        if (r <= 0f || colour.A == 0) return;
        var tex = !Reference && 2f * r >= SoftTextures.BigGlowAcross ? textures.BigGlow : textures.Glow;
        Batch().Draw(tex, ToScreen(centre), null, ToColour(colour), 0f, new Vector2(tex.Width / 2f),
            r / (tex.Width / 2f), SpriteEffects.None, 0f);
    }

    public void Image(Picture picture, NVector2 centre, NVector2 size, Rgba tint)
    {
        float w = Length(MathF.Abs(size.X)), h = Length(MathF.Abs(size.Y));
        if (w <= 0f || h <= 0f || tint.A == 0) return;
        var tex = pictures.For(picture);
        Batch().Draw(tex, ToScreen(centre), null, ToColour(tint), 0f, new Vector2(tex.Width / 2f, tex.Height / 2f),
            new Vector2(w / tex.Width, h / tex.Height), SpriteEffects.None, 0f);
    }

    /// <summary>A picture the window still shows from an earlier frame, though this frame does not draw it again.</summary>
    internal void KeepPicture(Picture picture) => pictures.Keep(picture);

    public void Text(string value, NVector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f)
    {
        if (string.IsNullOrEmpty(value) || colour.A == 0 || !(size > 0f)) return;
        text.Draw(Batch(), value, ToScreen(position), Length(size), ToColour(colour), align, TextLanguage, Length(maxWidth));
    }

    public NVector2 MeasureText(string value, float size)
    {
        if (string.IsNullOrEmpty(value) || !(size > 0f)) return NVector2.Zero;
        var px = text.Measure(value, Length(size), TextLanguage);
        return new NVector2(px.X / pixelsPerUnit, px.Y / pixelsPerUnit);
    }

    Vector2 ToScreen(NVector2 p) => world
        ? new Vector2(outputWidth / 2f + (p.X - camera.X) * pixelsPerUnit, outputHeight / 2f - (p.Y - camera.Y) * pixelsPerUnit)
        : new Vector2(p.X * scale, p.Y * scale);

    float Length(float units) => units * pixelsPerUnit;

    // The screen's y runs down, so a world turn counter-clockwise is clockwise on screen.
    float Angle(float radians) => world ? -radians : radians;

    /// <summary>Rgba is straight alpha; the batch blends premultiplied.</summary>
    static Color ToColour(Rgba c) => new(
        (byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    SpriteBatch Batch()
    {
        if (!batching)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
                DepthStencilState.None, clipped);
            batching = true;
        }
        return batch;
    }

    void Flush()
    {
        if (!batching) return;
        batch.End();
        batching = false;
    }

    public void Dispose()
    {
        Flush();
        text.Dispose();
        pictures.Dispose();
        polygons.Dispose();
        textures.Dispose();
        batch.Dispose();
        clipped.Dispose();
    }
}
