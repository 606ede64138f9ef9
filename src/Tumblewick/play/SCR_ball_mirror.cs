using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>A mirror ball: it takes the main ball's launch with each release.</summary>
public sealed class SCR_ball_mirror : Component
{
    public SceneObject? ball_main;

    public void start() => ball_main = Scene.FindWithTag("ball");
}
