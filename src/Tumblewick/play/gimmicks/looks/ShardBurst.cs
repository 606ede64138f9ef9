/*
 * Scatters shards along the parent's edge collider and lets them fall. Enabling the component
 * builds the list of shards and stores the start time; drawing then computes each shard's place
 * from the elapsed time alone and changes nothing. Start points are kept in world space, so shards
 * do not follow a block that moves afterwards.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// A breakable block's break effect (its first child): shards of the slab burst off, tumble down
/// and fade within a second. Shown when the block breaks, hidden when it is made whole.
/// </summary>
public sealed class ShardBurst : Component, IWorldDrawable
{
    public Rgba Color = new(200, 232, 255);
    public float Duration = 1.0f;
    public int Order { get; set; } = 31;

    readonly List<(Vector2 From, Vector2 Velocity, float Spin, float Size)> _shards = new();
    double _shownAt;

    protected internal override void OnEnable()
    {
        _shownAt = Scene.Clock.FrameGameTime;
        // Cleared before the collider check, so a second break does not add to the first one's
        // shards, and a parent without an edge collider shows none.
        _shards.Clear();
        if (Object.Parent?.Get<EdgeCollider>() is not { } edge) return;
        var pts = Sketch.Outline(edge);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            float length = Vector2.Distance(pts[i], pts[i + 1]);
            // A segment 1 long gets 8 shards; one 0.3 long would get 2 and is raised to 3.
            int n = Math.Max(3, (int)(length / 0.12f));
            for (int k = 0; k < n; k++)
            {
                // a fixed spread, the same at every break
                float u = (k + 0.5f) / n;
                // Between -0.5 and 0.5, so sideways speed stays within 0.8 and upward speed runs
                // from 0.8 to 1.7.
                float jitter = MathF.Sin(k * 12.9898f + i * 78.233f) * 0.5f;
                var at = Vector2.Lerp(pts[i], pts[i + 1], u);
                var v = new Vector2(jitter * 1.6f, 0.8f + MathF.Abs(jitter) * 1.8f);
                _shards.Add((at, v, 6 * jitter + 2, 0.05f + 0.03f * MathF.Abs(jitter)));
            }
        }
    }

    public void Draw(IPainter p)
    {
        float t = (float)(Scene.Clock.FrameGameTime - _shownAt);
        if (t > Duration) return;
        float k = t / Duration;
        var c = Color.WithAlpha((byte)(230 * (1 - k)));
        foreach (var (from, v, spin, size) in _shards)
        {
            // Closed-form fall with gravity 9.8, the same at any frame rate.
            var at = from + v * t + new Vector2(0, -4.9f * t * t);
            float a = spin * t;
            p.FillPolygon(new[]
            {
                at + Rot(new Vector2(-size, -size * 0.6f), a), at + Rot(new Vector2(size, -size * 0.3f), a), at + Rot(new Vector2(0, size), a),
            }, c);
        }
    }

    static Vector2 Rot(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
}
