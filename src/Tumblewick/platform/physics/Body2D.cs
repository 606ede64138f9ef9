using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A rigid body. Settings are kept here until the physics body exists, then passed on;
/// the body follows the object while code moves it, and the object follows the body after each step.
/// </summary>
public sealed class Body2D : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    public float Mass = 1f;
    public float GravityScale = 1f;
    public float LinearDamping;
    public float AngularDamping = 0.05f;
    public bool FreezeRotation;
    public bool Bullet;
    /// <summary>Held at its place by a pin through its centre: it may turn but never moves (a spinning block).</summary>
    public bool Pinned;

    internal Body? Native;
    internal Body? PinAnchor;
    internal int SyncedVersion = -1;
    /// <summary>The physics body's place and turn when its object last followed it; NaN when code has put it somewhere since.</summary>
    internal float SyncedX = float.NaN, SyncedY = float.NaN, SyncedAngle = float.NaN;
    Vector2 _velocity;
    float _angularVelocity;

    public Vector2 Velocity
    {
        get => Native is null ? _velocity : Native.LinearVelocity.ToN();
        set { _velocity = value; if (Native is not null) Native.LinearVelocity = value.ToA(); }
    }

    public float AngularVelocity
    {
        get => Native?.AngularVelocity ?? _angularVelocity;
        set { _angularVelocity = value; if (Native is not null) Native.AngularVelocity = value; }
    }

    /// <summary>At rest and left out of the step until something touches or moves it.</summary>
    public bool Asleep => Native is { Awake: false };

    /// <summary>Locking rotation also stops the spin; unlocking leaves the body free again.</summary>
    public bool RotationLocked
    {
        get => FreezeRotation;
        set
        {
            FreezeRotation = value;
            if (Native is null) return;
            Native.FixedRotation = value;
            if (value) Native.AngularVelocity = 0;
            else Scene.Physics.ResetMass(this);
        }
    }

    /// <summary>An immediate change of momentum (velocity changes by impulse / mass).</summary>
    public void ApplyImpulse(Vector2 impulse)
    {
        if (Native is null) { _velocity += impulse / MathF.Max(Mass, 1e-6f); return; }
        Native.ApplyLinearImpulse(impulse.ToA());
    }

    /// <summary>A torque for the next step only.</summary>
    public void ApplyTorque(float torque) => Native?.ApplyTorque(torque);

    public void ApplyForce(Vector2 force) => Native?.ApplyForce(force.ToA());

    /// <summary>Wakes a sleeping body, so a change of its settings (its gravity scale, say) takes effect.</summary>
    public void WakeUp()
    {
        if (Native is not null) Native.Awake = true;
    }

    /// <summary>
    /// Moves a kinematic body to a pose over the next physics step by giving it the velocity that
    /// gets it there, instead of putting it there: bodies it meets on the way are pushed and
    /// carried, never passed through. Call it before each step (from a per-step hook); a body not
    /// driven again keeps that velocity. Rotation in degrees about the screen axis.
    /// </summary>
    public void DriveTo(Vector2 worldPosition, float worldRotationDegrees)
    {
        var from = Object.WorldPosition;
        float turn = worldRotationDegrees - Object.WorldRotationZ;
        Velocity = (worldPosition - new Vector2(from.X, from.Y)) / (float)Time.GameClock.FixedStep;
        AngularVelocity = turn * MathF.PI / 180f / (float)Time.GameClock.FixedStep;
    }

    protected internal override void OnEnable() => Scene.Physics.BodyLive(this, true);
    protected internal override void OnDisable() => Scene.Physics.BodyLive(this, false);
    protected internal override void OnDestroy() => Scene.Physics.RemoveBody(this);

    internal void CarryInitialVelocity()
    {
        if (Native is null) return;
        Native.LinearVelocity = _velocity.ToA();
        Native.AngularVelocity = _angularVelocity;
    }
}
