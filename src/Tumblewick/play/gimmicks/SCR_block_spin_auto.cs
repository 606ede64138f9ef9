using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// Keeps a body turning with a steady torque on every physics step. How fast it spins comes from
/// its own inertia and drag, and what it hits slows it. Give the body a pin so it turns in place.
/// </summary>
public sealed class SCR_block_spin_auto : Component
{
    public float amount = 1;
    /// <summary>The body to turn; the body on this object when the template names none.</summary>
    public Body2D? rigid2d;

    protected internal override void Awake() => rigid2d ??= Object.Get<Body2D>();

    protected internal override void FixedUpdate() => rigid2d?.ApplyTorque(amount);
}
