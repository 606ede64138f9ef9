using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Tween;

/// <summary>
/// Scale-to, move-to and position-shake animations on scene objects, in game time, each with
/// a delay, a duration, an ease curve and a completion call. A tween belongs to its object
/// and ends with it; a new tween of the same kind on an object replaces the old one.
/// </summary>
public sealed class Tweener
{
    enum Kind { Scale, Move, Shake }

    sealed class Active
    {
        public required SceneObject Target;
        public required Kind Kind;
        public required float Duration;
        public required Func<float, float> Curve;
        public float Delay;
        public float Elapsed;
        public bool Begun;
        public Vector3 From, To;
        public Action? Done;
        public bool Ended;
    }

    readonly List<Active> _active = new();
    // The frame's copy of the running tweens: completion calls may start or stop tweens.
    readonly List<Active> _updating = new(16);
    readonly Random _random;

    public Tweener(Random random) => _random = random;

    public void ScaleTo(SceneObject target, Vector3 scale, float duration, string ease, float delay = 0, Action? onComplete = null) =>
        Begin(new Active { Target = target, Kind = Kind.Scale, Duration = duration, Curve = Ease.ByName(ease), Delay = delay, To = scale, Done = onComplete });

    /// <summary>Moves to a world position.</summary>
    public void MoveTo(SceneObject target, Vector3 worldPosition, float duration, string ease, float delay = 0, Action? onComplete = null) =>
        Begin(new Active { Target = target, Kind = Kind.Move, Duration = duration, Curve = Ease.ByName(ease), Delay = delay, To = worldPosition, Done = onComplete });

    /// <summary>Shakes the local position by up to amount on each axis, fading out, then puts it back.</summary>
    public void ShakePosition(SceneObject target, Vector3 amount, float duration, float delay = 0, Action? onComplete = null) =>
        Begin(new Active { Target = target, Kind = Kind.Shake, Duration = duration, Curve = Ease.Linear, Delay = delay, To = amount, Done = onComplete });

    public bool IsTweening(SceneObject target)
    {
        foreach (var a in _active)
            if (a.Target == target) return true;
        return false;
    }

    public void StopAll(SceneObject target)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var a = _active[i];
            if (a.Target != target) continue;
            if (a.Kind == Kind.Shake && a.Begun) a.Target.LocalPosition = a.From;
            End(i);
        }
    }

    /// <summary>Stops every tween in the scene, shakes put back where they started (a trial starting over).</summary>
    public void StopEverything()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var a = _active[i];
            if (a.Kind == Kind.Shake && a.Begun) a.Target.LocalPosition = a.From;
            End(i);
        }
    }

    void Begin(Active tween)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var old = _active[i];
            if (old.Target != tween.Target || old.Kind != tween.Kind) continue;
            if (old.Kind == Kind.Shake && old.Begun) tween.Target.LocalPosition = old.From;
            End(i);
            break;
        }
        _active.Add(tween);
    }

    void End(int index)
    {
        _active[index].Ended = true;
        _active.RemoveAt(index);
    }

    void End(Active tween)
    {
        tween.Ended = true;
        _active.Remove(tween);
    }

    /// <summary>The frame's tween phase, with the frame's game seconds.</summary>
    public void Update(float dt)
    {
        if (_active.Count == 0) return;
        _updating.AddRange(_active);
        foreach (var a in _updating)
        {
            if (a.Ended) continue; // stopped or replaced by an earlier tween's completion call
            if (a.Target.IsDestroyed) { End(a); continue; }
            float step = dt;
            if (a.Delay > 0) { a.Delay -= step; if (a.Delay > 0) continue; step = -a.Delay; }
            if (!a.Begun)
            {
                a.Begun = true;
                a.From = a.Kind switch { Kind.Scale => a.Target.LocalScale, Kind.Move => a.Target.WorldPosition, _ => a.Target.LocalPosition };
            }
            a.Elapsed += step;
            float t = a.Duration <= 0 ? 1 : Math.Clamp(a.Elapsed / a.Duration, 0, 1);
            float k = a.Curve(t);
            switch (a.Kind)
            {
                case Kind.Scale: a.Target.LocalScale = a.From + (a.To - a.From) * k; break;
                case Kind.Move: a.Target.WorldPosition = a.From + (a.To - a.From) * k; break;
                case Kind.Shake:
                    if (t >= 1) a.Target.LocalPosition = a.From;
                    else
                    {
                        float fade = 1 - t;
                        a.Target.LocalPosition = a.From + new Vector3(
                            a.To.X * fade * (float)(_random.NextDouble() * 2 - 1),
                            a.To.Y * fade * (float)(_random.NextDouble() * 2 - 1),
                            a.To.Z * fade * (float)(_random.NextDouble() * 2 - 1));
                    }
                    break;
            }
            if (t >= 1)
            {
                End(a);
                try { a.Done?.Invoke(); }
                catch (Exception e) { a.Target.Scene.Log.Fault($"tween completion on {a.Target.Name}", e); }
            }
        }
        _updating.Clear();
    }
}
