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
    // whether this frame is shown by a swap (where the window can be shown in parts, see Direct)
    bool swapping = true;
    // the window's parts to show after this frame's drawing, where it can be shown in parts
    readonly List<Rectangle> toCopy = new(MaxPlaces + 1);
    // where the window can be shown in parts: whether a frame was swapped in yet, and whether the
    // back buffer holds the frame drawn (it then is the kept picture)
    bool swappedOnce, backCurrent;
    Point shownAt;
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
    public void Invalidate()
    {
        drawnValid = false;
        // a device reset or an uncovered window: swap once more before copying again
        swappedOnce = false;
    }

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
        if (!sameSize) swappedOnce = false;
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
    /// Where the window keeps what is copied into it and the back buffer what is drawn into it (a
    /// software rasteriser on X): the back buffer is then the kept picture itself. After one swap,
    /// every frame is drawn into it (whole, or only in its places) and only what it drew is
    /// copied to the window by <see cref="ShowCopied"/>, with no picture of its own to fill and
    /// show whole each frame.
    /// </summary>
    public SubBufferPresent? Direct { get; set; }

    /// <summary>
    /// Shows the recorded frame in the window at the letterbox's place. A frame that changed all
    /// over is drawn straight into the window, as a frame always was, and the kept picture is
    /// then out of date; one that changed in places is drawn there into the kept picture (made
    /// whole first when out of date), which is then shown pixel for pixel, or, where the back
    /// buffer is the kept picture (see <see cref="Direct"/>), copied out in those places only.
    /// Either way the frame becomes the one drawn.
    /// </summary>
    public void Present(LetterboxTransform box)
    {
        device.SetRenderTarget(null);
        toCopy.Clear();
        var pp = device.PresentationParameters;
        var window = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (box.Width != width || box.Height != height || width <= 0 || height <= 0)
        {
            device.Clear(Color.Black);
            swapping = true;
            backCurrent = false;
            return;
        }
        if (Direct is not null && swappedOnce)
        {
            // the back buffer is the kept picture: it holds the last frame, as copied to the window
            var whole = device.Viewport;
            device.Viewport = new Viewport(box.X, box.Y, width, height);
            if (backCurrent && !AllOfIt)
            {
                DrawPlaces(new Point(box.X, box.Y));
                foreach (var place in places) toCopy.Add(new Rectangle(place.X + box.X, place.Y + box.Y, place.Width, place.Height));
                // nothing changed, but the picture is shown again now and then
                if (places.Count == 0) toCopy.Add(window);
            }
            else
            {
                device.Viewport = whole;
                device.Clear(Color.Black);
                device.Viewport = new Viewport(box.X, box.Y, width, height);
                DrawWholeInto(box, window);
                toCopy.Add(window);
            }
            device.Viewport = whole;
            canvasCurrent = false;
            backCurrent = true;
            swapping = false;
        }
        else if (AllOfIt && places.Count > 0 && !AlwaysKept)
        {
            device.Clear(Color.Black);
            var whole = device.Viewport;
            device.Viewport = new Viewport(box.X, box.Y, width, height);
            DrawWholeInto(box, window);
            device.Viewport = whole;
            canvasCurrent = false;
            swapping = true;
        }
        else
        {
            device.Clear(Color.Black);
            if (canvas is null || canvas.Width != width || canvas.Height != height || canvas.IsContentLost)
            {
                canvas?.Dispose();
                canvas = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                canvasCurrent = false;
            }
            if (!canvasCurrent) Whole();
            if (places.Count > 0)
            {
                device.SetRenderTarget(canvas);
                DrawPlaces(Point.Zero);
                device.SetRenderTarget(null);
            }
            canvasCurrent = true;
            shower.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            shower.Draw(canvas, new Vector2(box.X, box.Y), Color.White);
            shower.End();
            swapping = true;
        }
        (current, drawn) = (drawn, current);
        (currentBounds, drawnBounds) = (drawnBounds, currentBounds);
        drawnValid = true;
        shownAt = new Point(box.X, box.Y);
    }

    /// <summary>The recorded frame drawn whole straight into the window's back buffer, the viewport on the letterbox.</summary>
    void DrawWholeInto(LetterboxTransform box, Rectangle window)
    {
        device.ScissorRectangle = new Rectangle(box.X, box.Y, width, height);
        painter.BeginFrame(width, height);
        painter.TextLanguage = startLanguage;
        // the device clears all of its target alike only where the picture covers all of it
        painter.ClearsWhole = box.X == 0 && box.Y == 0 && width == window.Width && height == window.Height;
        current.PlayAll(painter);
        painter.EndFrame();
        painter.ClearsWhole = false;
    }

    /// <summary>
    /// In place of the swap, where the window can be shown in parts: the places this frame put
    /// into the back buffer are copied to the window. False where the frame is to be swapped.
    /// </summary>
    public bool ShowCopied()
    {
        if (Direct is null || swapping)
        {
            // the copy is only ever used after a swap (see SubBufferPresent)
            swappedOnce = true;
            backCurrent = false;
            return false;
        }
        foreach (var r in toCopy) Direct.Copy(r);
        toCopy.Clear();
        return true;
    }

    /// <summary>The changed places, each drawn again from the window's black up through every call that touches it.</summary>
    void DrawPlaces(Point offset)
    {
        painter.BeginFrame(width, height);
        foreach (var place in places)
        {
            device.ScissorRectangle = new Rectangle(place.X + offset.X, place.Y + offset.Y, place.Width, place.Height);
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
    }

    /// <summary>The last frame drawn whole into a target of its own (a screenshot at the game screen's full size).</summary>
    public void DrawWhole(RenderTarget2D target)
    {
        var frame = drawnValid ? drawn : current;
        device.SetRenderTarget(target);
        device.ScissorRectangle = new Rectangle(0, 0, target.Width, target.Height);
        painter.BeginFrame(target.Width, target.Height);
        painter.ClearsWhole = true;
        frame.PlayAll(painter);
        painter.EndFrame();
        painter.ClearsWhole = false;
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
        bool inBackBuffer = backCurrent;
        if (inBackBuffer)
        {
            kept = ReadBackBuffer();
        }
        else
        {
            // a frame drawn straight into the window was drawn the old way: nothing to compare
            if (!canvasCurrent || canvas is null) return null;
            kept = new Color[width * height];
            canvas.GetData(kept);
        }
        whole = new Color[width * height];
        // The frame drawn whole the old way, into the same kind of target as the kept picture:
        // a picture drawn into the window and one drawn into a texture are rows apart in how
        // their edges fall on pixels.
        using var target = inBackBuffer ? null : new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        var window = device.Viewport;
        if (inBackBuffer) device.Viewport = new Viewport(shownAt.X, shownAt.Y, width, height);
        device.ScissorRectangle = new Rectangle(inBackBuffer ? shownAt.X : 0, inBackBuffer ? shownAt.Y : 0, width, height);
        painter.BeginFrame(width, height);
        painter.TextLanguage = startLanguage;
        painter.Reference = true;
        painter.Clear(Rgba.Black);
        driver.Draw(painter);
        painter.EndFrame();
        painter.Reference = false;
        device.Viewport = window;
        if (inBackBuffer)
        {
            whole = ReadBackBuffer();
            // the back buffer now holds the old way's picture: the next frame is drawn whole
            backCurrent = false;
        }
        else
        {
            device.SetRenderTarget(null);
            target!.GetData(whole);
        }
        return PixelDifference.Of(System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.AsSpan()),
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(whole.AsSpan()), width, height, tolerance);
    }

    /// <summary>The picture's place in the window's back buffer (where that is the kept picture).</summary>
    Color[] ReadBackBuffer()
    {
        var pixels = new Color[width * height];
        SubBufferPresent.ReadBackBuffer();
        device.GetBackBufferData(new Rectangle(shownAt.X, shownAt.Y, width, height), pixels, 0, pixels.Length);
        return pixels;
    }

    public int Width => width;
    public int Height => height;

    public void Dispose()
    {
        canvas?.Dispose();
        shower.Dispose();
    }
}
