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

    internal Body? Native;
    internal int SyncedVersion = -1;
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
