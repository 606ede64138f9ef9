using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// The main ball. Resting in a marker's zone arms it; touching the marker's tip loads the
/// marker's direction and power; a release pushes it (and every mirror ball) along that axis.
/// </summary>
public sealed class SCR_ball : Component
{
    /// <summary>π / 180 in single precision.</summary>
    public const float DegreeFactor = 0.017453292f;

    public float ball_power;
    public float ball_exit_power;
    /// <summary>The signs of the launch along x and y, as the marker under the ball gives them.</summary>
    public float ball_power_sign_x = 1;
    public float ball_power_sign_y = 1;
    public float ball_power_angle;
    public float ball_power_angle_cos;
    public bool move_isready;
    public SceneObject? BTN;
    public SceneObject[] ball_mirror = Array.Empty<SceneObject>();

    /// <summary>Every main ball has its rescue: it may never lie stranded for good.</summary>
    protected internal override void Awake()
    {
        if (Object.Get<BallRescue>() is null) Object.Add(new BallRescue());
    }

    protected internal override void Start()
    {
        BTN = Scene.FindWithTag("btn");
        ball_mirror = Scene.FindByTag("mirror").ToArray();
    }

    protected internal override void OnZoneStay(Collider other)
    {
        if (other.Tag == "trigger_off") move_isready = true;
    }

    protected internal override void OnZoneExit(Collider other)
    {
        if (other.Tag != "trigger_off") return;
        move_isready = false;
        ball_power = 0.2f;
        ball_exit_power = 0;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (!move_isready) return;
        Load(collision.OtherObject);
    }

    /// <summary>Steps the ball has lain still on a marker with nothing loaded.</summary>
    int _idleSteps;
    const int IdleStepsBeforeReload = 10;

    /// <summary>
    /// A launch too weak to lift or roll the ball off its pad leaves it armed with no power loaded
    /// (a booster it rolls back against gives only its push across), and so does one that rolls it
    /// off and back onto the pad (leaving the zone left the small push of a ball in flight),
    /// and the tip contact that loads a launch never begins again: every later press would push
    /// with nothing. Once such a ball has lain still for a moment, it loads again from the parts
    /// it rests on, just as it did when it first landed.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        // nothing loaded: a launch too weak to leave the pad (0), or one that rolled off and back (0.2)
        bool idle = move_isready && ball_power < 1f && Object.Get<Body2D>() is { } body && body.Velocity.Length() < 0.05f;
        _idleSteps = idle ? _idleSteps + 1 : 0;
        if (_idleSteps < IdleStepsBeforeReload || Object.Get<Collider>() is not { } self) return;
        _idleSteps = 0;
        var touching = Scene.Physics.TouchingOf(self).Select(c => c.Object).ToList();
        foreach (var part in touching.Where(o => o.Tag == "trigger_tip")) Load(part);
        foreach (var part in touching.Where(o => o.Tag == "trigger_head")) Load(part);
    }

    void Load(SceneObject other)
    {
        if (other.Tag == "trigger_tip")
        {
            var marker = other.Parent?.Parent?.Get<SCR_trigger>();
            if (marker is null) return;
            ball_exit_power = 0;
            ball_power_sign_x = marker.ball_power_sign_x;
            ball_power_sign_y = marker.ball_power_sign_y;
            ball_power_angle = marker.ball_power_angle_z;
            ball_power_angle_cos = AxisFactor(marker.ball_power_angle_z);
            ball_power = other.LocalScale.X * 20;
        }
        else if (other.Tag == "trigger_head")
        {
            ball_exit_power = 0.5f;
            ball_power_sign_x = 1;
            ball_power_sign_y = 1;
            ball_power_angle_cos = 1;
        }
    }

    /// <summary>
    /// The power factor of a marker at θ degrees: |1 − cos(θ) × π/180| × 0.5. The cosine takes
    /// the number of degrees as it stands, so the factor wobbles between about 0.491 and 0.509.
    /// </summary>
    public static float AxisFactor(float theta) => MathF.Abs(1 - MathF.Cos(theta) * DegreeFactor) * 0.5f;

    /// <summary>Horizontal for θ in [0, 45), [135, 225) or (315, 360); vertical otherwise.</summary>
    public static bool IsHorizontal(float theta) =>
        (theta >= 0 && theta < 45) || (theta >= 135 && theta < 225) || (theta > 315 && theta < 360);

    public void Move_ball()
    {
        float p = BTN.Alive() ? BTN!.Get<SCR_BTN>()?.trigger_progress ?? 0 : 0;
        float P = ball_power, E = ball_exit_power, c = ball_power_angle_cos;
        float sx = ball_power_sign_x, sy = ball_power_sign_y;
        bool horizontal = IsHorizontal(ball_power_angle);
        var impulse = horizontal ? new Vector2(sx * c * P * p, E * p) : new Vector2(E * p, sy * c * P * p);
        Object.Get<Body2D>()?.ApplyImpulse(impulse);
        if (ball_mirror.Length > 0)
        {
            var mirrorImpulse = horizontal ? new Vector2(sx * c * P * p, E) : new Vector2(E, sy * c * P * p);
            foreach (var m in ball_mirror)
                if (m.Alive()) m.Get<Body2D>()?.ApplyImpulse(mirrorImpulse);
        }
        move_isready = false;
        ball_power = 0;
        ball_exit_power = 0;
        LastImpulse = impulse;
        if (impulse != Vector2.Zero) Object.Get<BallRescue>()?.Launched();
    }

    /// <summary>The impulse of the last launch, for the authors' tools and the checks.</summary>
    public Vector2 LastImpulse { get; private set; }
}
