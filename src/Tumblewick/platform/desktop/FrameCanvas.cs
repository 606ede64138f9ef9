using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Keeps the game's last picture and draws again only where it changed. Each frame the game's
/// drawing is recorded, not drawn; the calls are compared with the last drawn frame's, and the
/// places where a call differs (where the old one was and where the new one is) are drawn
/// again, every call that touches them in order, clipped to them, over the kept picture. A
/// frame that looks the same as the last is not drawn at all. The backdrop's still parts and a
/// stage's lines are then never drawn again while they stand, whatever lies over or under them,
/// and a change of stage, of language or of window size redraws what it changes. The picture
/// is then shown in the window with one quad.
/// </summary>
sealed class FrameCanvas : IDisposable
{
    /// <summary>More places than this are merged, the closest first: each place costs a pass over the calls.</summary>
    const int MaxPlaces = 8;
    /// <summary>Changes over more of the picture than this are drawn as one pass over all of it.</summary>
    const float WholeShare = 0.6f;

    readonly GraphicsDevice device;
    readonly MonoGamePainter painter;
    readonly SpriteBatch shower;
    PaintRecording current, drawn;
    Rectangle[] currentBounds = new Rectangle[256], drawnBounds = new Rectangle[256];
    readonly List<Rectangle> places = new(MaxPlaces + 1);
    RenderTarget2D? canvas;
    // whether the kept picture holds the frame drawn (not when that was drawn straight into the window)
    bool drawnValid, canvasCurrent;
    string startLanguage = "English";
    int width, height;

    public FrameCanvas(GraphicsDevice device, MonoGamePainter painter)
    {
        this.device = device;
        this.painter = painter;
        shower = new SpriteBatch(device);
        current = new PaintRecording(painter.ScreenSize);
        drawn = new PaintRecording(painter.ScreenSize);
    }

    /// <summary>The places the next draw will draw again; none when the frame looks as the last drawn one did.</summary>
    public IReadOnlyList<Rectangle> Places => places;

    /// <summary>The next frame is drawn whole (the window was uncovered, say).</summary>
    public void Invalidate() => drawnValid = false;

    /// <summary>Every frame goes through the kept picture, even one that changed all over (for the look check to see it).</summary>
    public bool AlwaysKept { get; set; }

    /// <summary>Records the game's frame for a picture of this size and works out where it differs from the last one drawn.</summary>
    public void Record(IFrameDriver driver, int pictureWidth, int pictureHeight)
    {
        current.Reset();
        driver.Draw(current);
        painter.Prepare(pictureWidth, pictureHeight);
        // Texts drawn before the frame names a language are in the language the last frame ended
        // with: each place is drawn from that one, and the painter is left with the frame's last.
        startLanguage = painter.TextLanguage;
        int n = current.Count;
        if (currentBounds.Length < n) currentBounds = new Rectangle[Math.Max(n, currentBounds.Length * 2)];
        for (int i = 0; i < n; i++) currentBounds[i] = painter.BoundsOf(current, i);

        places.Clear();
        bool sameSize = pictureWidth == width && pictureHeight == height;
        // a kept picture the device lost is drawn whole again
        if (canvas is { IsContentLost: true }) canvasCurrent = false;
        if (!drawnValid || !sameSize)
        {
            (width, height) = (pictureWidth, pictureHeight);
            places.Add(new Rectangle(0, 0, width, height));
            return;
        }
        FindChanges();
    }

    /// <summary>
    /// What differs between the frame just recorded and the one drawn: past the calls the two
    /// begin and end with alike, calls side by side where the two have as many, or all the calls
    /// between where they do not.
    /// </summary>
    void FindChanges()
    {
        int n = current.Count, m = drawn.Count, least = Math.Min(n, m);
        int head = 0;
        while (head < least && current.Same(head, drawn, head)) head++;
        if (head == n && head == m) return;
        int tail = 0;
        while (tail < least - head && current.Same(n - 1 - tail, drawn, m - 1 - tail)) tail++;
        if (n == m)
        {
            for (int i = head; i < n - tail; i++)
            {
                if (current.Same(i, drawn, i)) continue;
                // another camera or language changes how every call after it comes out
                if (SetsUp(current[i].Kind) || SetsUp(drawn[i].Kind)) { Whole(); return; }
                Damage(currentBounds[i]);
                Damage(drawnBounds[i]);
            }
        }
        else
        {
            for (int i = head; i < n - tail; i++)
            {
                if (SetsUp(current[i].Kind)) { Whole(); return; }
                Damage(currentBounds[i]);
            }
            for (int i = head; i < m - tail; i++)
            {
                if (SetsUp(drawn[i].Kind)) { Whole(); return; }
                Damage(drawnBounds[i]);
            }
        }
        long area = 0;
        foreach (var r in places) area += (long)r.Width * r.Height;
        if (area > WholeShare * width * height) Whole();
    }

    static bool SetsUp(PaintKind kind) => kind is PaintKind.BeginWorld or PaintKind.BeginScreen or PaintKind.Language or PaintKind.End;

    void Whole()
    {
        places.Clear();
        places.Add(new Rectangle(0, 0, width, height));
    }

    /// <summary>Whether the next draw draws the whole picture.</summary>
    bool AllOfIt => places.Count == 1 && places[0].Width >= width && places[0].Height >= height;

    void Damage(Rectangle r)
    {
        r = Rectangle.Intersect(r, new Rectangle(0, 0, width, height));
        if (r.Width <= 0 || r.Height <= 0) return;
        // a place inside or overlapping one already marked grows that one
        for (int i = 0; i < places.Count; i++)
            if (places[i].Intersects(r))
            {
                var grown = Rectangle.Union(places[i], r);
                places.RemoveAt(i);
                Damage(grown);
                return;
            }
        places.Add(r);
        if (places.Count <= MaxPlaces) return;
        // too many: merge the two whose union adds the least
        int bestA = 0, bestB = 1;
        long best = long.MaxValue;
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
            {
                var u = Rectangle.Union(places[a], places[b]);
                long added = (long)u.Width * u.Height - (long)places[a].Width * places[a].Height - (long)places[b].Width * places[b].Height;
                if (added < best) (best, bestA, bestB) = (added, a, b);
            }
        var merged = Rectangle.Union(places[bestA], places[bestB]);
        places.RemoveAt(bestB);
        places.RemoveAt(bestA);
        Damage(merged);
    }

    /// <summary>
    /// Shows the recorded frame in the window at the letterbox's place. A frame that changed all
    /// over is drawn straight into the window, as a frame always was, and the kept picture is
    /// then out of date; one that changed in places is drawn there into the kept picture (made
    /// whole first when out of date), which is then shown pixel for pixel. Either way the frame
    /// becomes the one drawn.
    /// </summary>
    public void Present(LetterboxTransform box)
    {
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        if (box.Width != width || box.Height != height || width <= 0 || height <= 0) return;
        if (AllOfIt && places.Count > 0 && !AlwaysKept)
        {
            var window = device.Viewport;
            device.Viewport = new Viewport(box.X, box.Y, width, height);
            device.ScissorRectangle = new Rectangle(box.X, box.Y, width, height);
            painter.BeginFrame(width, height);
            painter.TextLanguage = startLanguage;
            current.PlayAll(painter);
            painter.EndFrame();
            device.Viewport = window;
            canvasCurrent = false;
        }
        else
        {
            if (canvas is null || canvas.Width != width || canvas.Height != height || canvas.IsContentLost)
            {
                canvas?.Dispose();
                canvas = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                canvasCurrent = false;
            }
            if (!canvasCurrent) Whole();
            if (places.Count > 0) DrawPlaces();
            canvasCurrent = true;
            shower.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            shower.Draw(canvas, new Vector2(box.X, box.Y), Color.White);
            shower.End();
        }
        (current, drawn) = (drawn, current);
        (currentBounds, drawnBounds) = (drawnBounds, currentBounds);
        drawnValid = true;
    }

    /// <summary>The changed places, each drawn again from the window's black up through every call that touches it.</summary>
    void DrawPlaces()
    {
        device.SetRenderTarget(canvas);
        painter.BeginFrame(width, height);
        foreach (var place in places)
        {
            device.ScissorRectangle = place;
            painter.TextLanguage = startLanguage;
            painter.BeginScreen();
            // the window's black under the picture, as the window is cleared before the game draws
            painter.Clear(Rgba.Black);
            for (int i = 0; i < current.Count; i++)
            {
                var b = currentBounds[i];
                if (b.IsEmpty || b.Intersects(place)) current.Play(i, painter);
            }
            painter.EndFrame();
        }
        // pictures outside every place are still on show: their textures stay
        for (int i = 0; i < current.Count; i++)
            if (current[i].Kind == PaintKind.Image && current[i].Ref is Picture shown) painter.KeepPicture(shown);
        device.SetRenderTarget(null);
    }

    /// <summary>The last frame drawn whole into a target of its own (a screenshot at the game screen's full size).</summary>
    public void DrawWhole(RenderTarget2D target)
    {
        var frame = drawnValid ? drawn : current;
        device.SetRenderTarget(target);
        device.ScissorRectangle = new Rectangle(0, 0, target.Width, target.Height);
        painter.BeginFrame(target.Width, target.Height);
        frame.PlayAll(painter);
        painter.EndFrame();
        device.SetRenderTarget(null);
        // the kept picture's sizes are worked out again at the window's size next frame
        drawnValid = false;
    }

    /// <summary>
    /// The kept picture beside the frame drawn whole the old way, straight from the game into a
    /// picture of its own over the window's black, compared pixel by pixel.
    /// </summary>
    public PixelDifference? CompareWithWhole(IFrameDriver driver, int tolerance, out Color[] kept, out Color[] whole)
    {
        kept = whole = Array.Empty<Color>();
        // a frame drawn straight into the window was drawn the old way: nothing to compare
        if (!canvasCurrent || canvas is null) return null;
        kept = new Color[width * height];
        whole = new Color[width * height];
        canvas.GetData(kept);
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
        painter.BeginFrame(width, height);
        painter.TextLanguage = startLanguage;
        painter.Clear(Rgba.Black);
        driver.Draw(painter);
        painter.EndFrame();
        device.SetRenderTarget(null);
        target.GetData(whole);
        return PixelDifference.Of(System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.AsSpan()),
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(whole.AsSpan()), width, height, tolerance);
    }

    public int Width => width;
    public int Height => height;

    public void Dispose()
    {
        canvas?.Dispose();
        shower.Dispose();
    }
}
