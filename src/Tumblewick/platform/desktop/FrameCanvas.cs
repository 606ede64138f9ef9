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
    bool drawnValid;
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

    /// <summary>Records the game's frame for a picture of this size and works out where it differs from the last one drawn.</summary>
    public void Record(IFrameDriver driver, int pictureWidth, int pictureHeight)
    {
        current.Reset();
        driver.Draw(current);
        painter.Prepare(pictureWidth, pictureHeight);
        int n = current.Count;
        if (currentBounds.Length < n) currentBounds = new Rectangle[Math.Max(n, currentBounds.Length * 2)];
        for (int i = 0; i < n; i++) currentBounds[i] = painter.BoundsOf(current, i);

        places.Clear();
        bool sameSize = canvas is { IsContentLost: false } && pictureWidth == width && pictureHeight == height;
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
                if (!current.Same(i, drawn, i)) { Damage(currentBounds[i]); Damage(drawnBounds[i]); }
        }
        else
        {
            for (int i = head; i < n - tail; i++) Damage(currentBounds[i]);
            for (int i = head; i < m - tail; i++) Damage(drawnBounds[i]);
        }
        long area = 0;
        foreach (var r in places) area += (long)r.Width * r.Height;
        if (area > WholeShare * width * height)
        {
            places.Clear();
            places.Add(new Rectangle(0, 0, width, height));
        }
    }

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

    /// <summary>Draws the changed places of the recorded frame into the kept picture; it becomes the frame drawn.</summary>
    public void Draw()
    {
        if (canvas is null || canvas.Width != width || canvas.Height != height || canvas.IsContentLost)
        {
            canvas?.Dispose();
            canvas = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            places.Clear();
            places.Add(new Rectangle(0, 0, width, height));
        }
        if (places.Count > 0)
        {
            device.SetRenderTarget(canvas);
            painter.BeginFrame(width, height);
            string language = painter.TextLanguage;
            foreach (var place in places)
            {
                device.ScissorRectangle = place;
                painter.TextLanguage = language;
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
            device.SetRenderTarget(null);
        }
        (current, drawn) = (drawn, current);
        (currentBounds, drawnBounds) = (drawnBounds, currentBounds);
        drawnValid = true;
    }

    /// <summary>Shows the kept picture at its place in the window, pixel for pixel, over the black bars.</summary>
    public void Show(LetterboxTransform box)
    {
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        if (canvas is null || box.Width != canvas.Width || box.Height != canvas.Height) return;
        shower.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        shower.Draw(canvas, new Vector2(box.X, box.Y), Color.White);
        shower.End();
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
    public PixelDifference CompareWithWhole(IFrameDriver driver, int tolerance, out Color[] kept, out Color[] whole)
    {
        kept = new Color[width * height];
        whole = new Color[width * height];
        canvas!.GetData(kept);
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
        painter.BeginFrame(width, height);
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
