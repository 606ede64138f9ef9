using System.Collections;
using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;
using Tumblewick.Platform.Time;

namespace Tumblewick.Play;

/// <summary>
/// A goal zone. It counts the balls inside and checks every 0.2 s of game time; a ball that has
/// stayed longer than the dwell time, with no popup open, clears the stage. Passing through wins nothing.
/// </summary>
public sealed class SCR_Goal : Component
{
    public float is_in_time;
    public float during_time = 1.0f;
    public int is_in_goal;
    public Template? effect_success;
    /// <summary>The success effect's template, by resource path, for templates written as files.</summary>
    public string effect_success_path = "Effects/effect_success";

    static bool IsBall(Collider c) => c.Tag is "ball" or "mirror";

    protected internal override void Awake() => effect_success ??= Scene.Templates.Load(effect_success_path);

    protected internal override void OnZoneEnter(Collider other)
    {
        if (!IsBall(other)) return;
        is_in_goal += 1;
        is_in_time = (float)Scene.Clock.Now;
        StartRoutine(check_time());
    }

    protected internal override void OnZoneExit(Collider other)
    {
        if (!IsBall(other)) return;
        is_in_goal = is_in_goal > 0 ? is_in_goal - 1 : 0;
        set_in_goal_false();
    }

    public void set_in_goal_false()
    {
        if (is_in_goal > 0) return;
        is_in_time = 1e17f;
        if (GameManager.Instance is { } gm) gm.is_success = false;
        StopAllRoutines();
    }

    public IEnumerator check_time()
    {
        while (true)
        {
            var gm = GameManager.Instance;
            if (gm is null || is_in_goal < 1 || gm.is_success) yield break;
            if (Scene.Clock.Now > is_in_time + during_time && gm.screens is { OpenPopup: Popup.None } screens)
            {
                gm.is_success = true;
                // a shared replay of a stage other than the player's ends here, without the popup that leads on
                if (Replays.ReplayPlayer.Instance is { Playing: true } watching)
                {
                    bool own = watching.OwnStage;
                    watching.Cleared();
                    if (!own) yield break;
                }
                if (effect_success is not null)
                    gm.effect_success = Scene.Instantiate(effect_success, new Vector3(0, -1, -1), new Vector3(-90, 0, 0));
                screens.StageCleared();
                screens.Sound(PlaySound.Success);
            }
            yield return Wait.Seconds(0.2);
        }
    }
}
