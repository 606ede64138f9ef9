using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;

namespace Tumblewick.Play;

/// <summary>
/// A stage's layout as lists of parts with their placements. Kept with a stage for the authors'
/// tools; play never reads it, stages are built from their templates alone.
/// </summary>
public sealed class SCR_StageSet : Component
{
    public List<Stage_format_ball> stage_set_ball = new();
    public List<Stage_format_trigger> stage_set_trigger = new();
    public List<Stage_format_line> stage_set_line = new();
    public List<Stage_format_goal> stage_set_goal = new();
}

public sealed class Stage_format_ball
{
    public Template? obj_ball;
    public Vector3 pos_ball;
}

public sealed class Stage_format_trigger
{
    public Template? obj_trigger;
    public Vector3 pos_trigger;
    public Vector3 rot_trigger;
    public Vector3 scl_trigger;
}

public sealed class Stage_format_line
{
    public Template? obj_line;
    public Vector3 pos_line;
    public Vector3 rot_line;
}

public sealed class Stage_format_goal
{
    public Template? obj_goal;
    public Vector3 pos_goal;
    public Vector3 rot_goal;
}
