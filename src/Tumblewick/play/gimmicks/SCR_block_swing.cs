using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// Rocks a block about its own axis between two limits, at 40 degrees per second with the
/// initial values. Its start angle is drawn at random (-30 to 20 in tens) when it first becomes
/// active. Each frame the speed is taken, then the limits tested, then the turn made, so the
/// block turns once more past a limit before it comes back. A block with a kinematic body is
/// turned by angular velocity, so what it sweeps it pushes.
/// </summary>
public sealed class SCR_block_swing : Component
{
    public float nowAngleValue;
    public float highAngleValue = 0.3f;
    public float lowAngleValue = -0.3f;
    public float swingpower;
    public bool isAngleUp;
    public int startRotation;
    public float tmppower = 400;

    /// <summary>The block's own turn in degrees, kept whole (not wrapped) so its quaternion stays continuous.</summary>
    float _angle;
    Body2D? _body;

    /// <summary>The block's turn about the screen axis, in degrees.</summary>
    public float Angle => _angle;

    /// <summary>The start angles a swinging block can draw.</summary>
    public static readonly int[] StartAngles = { -30, -20, -10, 0, 10, 20 };

    protected internal override void Awake()
    {
        _body = Object.Get<Body2D>() is { Kind: BodyKind.Kinematic } b ? b : null;
        UseStart(10 * Scene.Random.Next(-3, 3));
    }

    /// <summary>Sets the start angle (what the random draw gave, or what a trial asks for).</summary>
    public void UseStart(int degrees)
    {
        startRotation = degrees;
        _angle = degrees;
        Object.LocalEuler = new Vector3(Object.LocalEuler.X, Object.LocalEuler.Y, degrees);
    }

    protected internal override void Update() => setAngleValue();

    public void setAngleValue() => Swing(Scene.Clock.DeltaTime);

    /// <summary>One frame of the swing, for a frame of the given length in game seconds.</summary>
    public void Swing(float frameSeconds)
    {
        swingpower = isAngleUp ? 0.1f : -0.1f;
        float qz = MathF.Sin(_angle * MathF.PI / 360f);
        nowAngleValue = qz;
        if (qz >= highAngleValue) isAngleUp = false;
        else if (qz <= lowAngleValue) isAngleUp = true;
        _angle += swingpower * tmppower * frameSeconds;
        if (_body is null) Object.LocalEuler = new Vector3(Object.LocalEuler.X, Object.LocalEuler.Y, _angle);
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null) return;
        var p = Object.WorldPosition;
        float parentTurn = Object.Parent?.WorldRotationZ ?? 0;
        _body.DriveTo(new Vector2(p.X, p.Y), parentTurn + _angle);
    }
}
