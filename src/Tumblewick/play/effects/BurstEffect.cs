using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Effects;

/// <summary>
/// A ring of the object's shape that grows and fades: the look of a lost ball and of a cleared
/// stage. Looping bursts pulse until something removes them.
/// </summary>
public sealed class BurstEffect : Component
{
    public float Duration = 0.8f;
    public float FromScale = 0.3f;
    public float ToScale = 2.5f;
    public bool Loop;
    float _t;
    ShapeRenderer? _look;
    byte _alpha;

    protected internal override void Start()
    {
        _look = Object.Get<ShapeRenderer>();
        _alpha = _look?.Color.A ?? 255;
        Apply();
    }

    protected internal override void Update()
    {
        _t += Scene.Clock.DeltaTime;
        if (_t >= Duration)
        {
            if (!Loop) { Object.SetActive(false); return; }
            _t -= Duration;
        }
        Apply();
    }

    void Apply()
    {
        float k = Math.Clamp(_t / Duration, 0, 1);
        float s = FromScale + (ToScale - FromScale) * (1 - (1 - k) * (1 - k));
        Object.LocalScale = new System.Numerics.Vector3(s, s, 1);
        if (_look is not null) _look.Color = _look.Color.WithAlpha((byte)(_alpha * (1 - k)));
    }
}
