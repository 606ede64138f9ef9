using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// A reverse-gravity zone that turns at 20 degrees per second. The main ball falls upwards
/// inside (gravity scale setGravity, -1.1) and normally again once it leaves (1.1). Mirror balls
/// and other bodies are not affected. A zone with a kinematic body is turned by angular velocity,
/// so it meets bodies that lie asleep.
/// </summary>
public sealed class SCR_reverseGravity : Component
{
    public float setGravity = -1.1f;
    public const float TurnSpeed = 20f;
    public const float RestoredGravity = 1.1f;

    float _turn;
    Body2D? _body;

    protected internal override void Awake()
    {
        _body = Object.Get<Body2D>() is { Kind: BodyKind.Kinematic } b ? b : null;
        _turn = Object.WorldRotationZ;
    }

    protected internal override void Update()
    {
        _turn += TurnSpeed * Scene.Clock.DeltaTime;
        if (_body is null) Object.SetWorldRotationZ(_turn);
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null) return;
        var p = Object.WorldPosition;
        _body.DriveTo(new Vector2(p.X, p.Y), _turn);
    }

    protected internal override void OnZoneEnter(Collider other)
    {
        var body = Bodies.Of(other);
        if (body.Tag != "ball" || body.Get<Body2D>() is not { GravityScale: > 0 } b) return;
        b.GravityScale = setGravity;
        b.WakeUp();
    }

    protected internal override void OnZoneExit(Collider other)
    {
        var body = Bodies.Of(other);
        if (body.Tag != "ball" || body.Get<Body2D>() is not { GravityScale: < 0 } b) return;
        b.GravityScale = RestoredGravity;
        b.WakeUp();
    }
}
