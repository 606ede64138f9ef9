using System.Collections;
using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// Shuttles a block between two points in small steps: one step of the way every 0.02 s, a
/// pause at each end (0.05 s unless the stage asks for a longer one, so that a lift can wait at
/// a landing for the ball), for as long as it is active. Each step moves the block on from where
/// it is, so a push that displaces it shifts the whole path. A block with a kinematic body is
/// driven there by velocity, so a ball it meets is pushed or carried rather than passed through.
/// </summary>
public sealed class SCR_block_move : Component
{
    public SceneObject? dot1;
    public SceneObject? dot2;
    public Vector3 pos_dot1;
    public Vector3 pos_dot2;
    public SceneObject? moveblock;
    public float move_grade = 1;
    public float move_maxgrade = 40;
    public int move_dir = 1;
    public Vector3 targetangle;
    /// <summary>Seconds the block waits on reaching dot1 (after each sweep back) and on reaching dot2.</summary>
    public float pause_dot1 = 0.05f;
    public float pause_dot2 = 0.05f;

    /// <summary>The steps taken but not yet travelled by the block's body (in its parent's space).</summary>
    Vector3 _pending;
    Body2D? _body;

    /// <summary>Degrees from one point to another, between -180 and 180.</summary>
    public static float GetDegree(Vector3 _from, Vector3 _to) =>
        MathF.Atan2(_to.Y - _from.Y, _to.X - _from.X) * 180f / 3.1415927f;

    protected internal override void Start()
    {
        if (!moveblock.Alive() || !dot1.Alive() || !dot2.Alive())
        {
            Scene.Log.Warn($"moving block {Object.Name} needs dot1, dot2 and moveblock");
            return;
        }
        pos_dot1 = dot1!.LocalPosition;
        pos_dot2 = dot2!.LocalPosition;
        moveblock!.LocalPosition = pos_dot1;
        float a = GetDegree(pos_dot2, pos_dot1);
        targetangle = new Vector3(0, 0, a);
        moveblock.LocalEuler = targetangle;
        _body = moveblock.Get<Body2D>() is { Kind: BodyKind.Kinematic } b ? b : null;
        StartRoutine(move_block());
    }

    public IEnumerator move_block()
    {
        while (true)
        {
            move_grade = 0;
            while (move_grade < move_maxgrade)
            {
                Shift((pos_dot2 - pos_dot1) / move_maxgrade * move_dir);
                var wait = StepWaits.Seconds(0.02);
                while (wait.MoveNext()) yield return wait.Current;
                move_grade += 1;
            }
            move_dir = -move_dir;
            var pause = StepWaits.Seconds(move_dir < 0 ? pause_dot2 : pause_dot1);
            while (pause.MoveNext()) yield return pause.Current;
        }
    }

    void Shift(Vector3 delta)
    {
        if (_body is null) moveblock!.LocalPosition += delta;
        else _pending += delta;
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null || !moveblock.Alive()) return;
        var block = moveblock!;
        var local = block.LocalPosition + _pending;
        var world = block.Parent is null ? local : block.Parent.LocalToWorld(local);
        _body.DriveTo(new Vector2(world.X, world.Y), block.WorldRotationZ);
        _pending = Vector3.Zero;
    }
}
