/*
 * Plays an opening effect that depends only on the game time since the component was last enabled.
 * Enabling stores the start time, and each draw works out the flash and the sliding halves from
 * it, so no animation state is carried between frames. The key and the barrier are checked
 * separately, so either may be missing. The dashed outline has no end time and stays while the
 * effect is drawn.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// What taking a key shows: a flash where the key was and the barrier splitting open, its two
/// halves sliding apart and fading, then a faint outline where it stood.
/// </summary>
public sealed class KeyOpenEffect : Component, IWorldDrawable
{
    public SceneObject? key;
    public SceneObject? barrier;
    public Rgba Color = new(255, 194, 61);
    public int Order { get; set; } = 30;
    double _shownAt;

    protected internal override void OnEnable() => _shownAt = Scene.Clock.FrameGameTime;

    public void Draw(IPainter p)
    {
        float t = (float)(Scene.Clock.FrameGameTime - _shownAt);
        if (key.Alive())
        {
            var c = Sketch.Position(key!);
            float k = Math.Clamp(t / 0.8f, 0, 1);
            if (k < 1)
            {
                p.Glow(c, 0.4f + 0.8f * k, Color.WithAlpha((byte)(180 * (1 - k))));
                p.StrokeCircle(c, 0.2f + 0.9f * k, 0.05f, Color.WithAlpha((byte)(255 * (1 - k))));
            }
        }
        if (barrier.Alive() && barrier!.Get<BoxCollider>() is { } box)
        {
            float k = Math.Clamp(t / 0.7f, 0, 1);
            var size = box.Size;
            bool tall = size.Y >= size.X;
            // The full size of one half, not its half extents: Corners does that halving itself.
            var half = tall ? new Vector2(size.X, size.Y / 2) : new Vector2(size.X / 2, size.Y);
            var axis = tall ? Vector2.UnitY : Vector2.UnitX;
            // Eases out, fast at first. With length 2 and k 0.5 the slide is 0.75, so the centres
            // move from 0.5 to 1.25 either side of the middle.
            float slide = (tall ? size.Y : size.X) * 0.5f * (1 - (1 - k) * (1 - k));
            if (k < 1)
            {
                foreach (int side in new[] { -1, 1 })
                {
                    var centre = box.Offset + axis * side * ((tall ? size.Y : size.X) / 4 + slide);
                    var pts = Corners(centre, half).Select(q => Sketch.World(barrier, q)).ToArray();
                    p.FillPolygon(pts, Color.WithAlpha((byte)(170 * (1 - k))));
                }
            }
            var outline = Corners(box.Offset, size).Select(q => Sketch.World(barrier, q)).ToArray();
            Sketch.DashedLoop(p, outline, 0.03f, Color.WithAlpha(90));
        }
    }

    /// <summary>
    /// Takes a full size and returns the corners in order round the box, which the outline needs to
    /// join neighbours.
    /// </summary>
    static Vector2[] Corners(Vector2 c, Vector2 size)
    {
        var h = size / 2;
        return new[] { c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y) };
    }
}
