using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// A launch-direction marker. Its direction runs from dir1 towards dir2; its rotation picks
/// whether launches from it are horizontal or vertical.
/// </summary>
public sealed class SCR_trigger : Component
{
    public SceneObject? dir1;
    public SceneObject? dir2;
    /// <summary>Which way along x and along y the marker launches, from its first point to its second: 1 or -1.</summary>
    public int ball_power_sign_x = 1;
    public int ball_power_sign_y = 1;
    public float ball_power_angle_z;

    protected internal override void Start()
    {
        if (dir1.Alive() && dir2.Alive())
        {
            var a = dir1!.WorldPosition;
            var b = dir2!.WorldPosition;
            ball_power_sign_x = a.X > b.X ? -1 : 1;
            ball_power_sign_y = a.Y > b.Y ? -1 : 1;
        }
        ball_power_angle_z = Object.LocalRotationZ;
    }
}
