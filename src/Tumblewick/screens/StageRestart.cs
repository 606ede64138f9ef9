using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>
/// The stage's restart control: the stage built again from its template, keys and glass back,
/// the ball on its start marker. It is free unless a launch is still under way (the ball
/// launched and not yet at rest, on a marker or stranded anywhere): then it costs a ball as a loss would, so it can never
/// take back a launch that is about to fall (with the last ball in hand it ends in the
/// game-over popup, as the fall would). Nothing happens while a popup is open.
/// </summary>
public static class StageRestart
{
    public const string RestartLine = "STAGE RESTARTED";

    /// <summary>Whether a restart now would cost a ball.</summary>
    public static bool Costs(GameManager gm) =>
        gm._lst_Pool.Count > 0 && gm._lst_Pool[0] is { } ball && ball.ActiveInHierarchy
        && ball.Get<BallRescue>() is { UnderWay: true };

    public static void Restart()
    {
        var gm = GameManager.Instance;
        var stages = StageManager.Instance;
        var ui = UIManager.Instance;
        if (gm is null || stages is null || ui is null || ui.is_popup != Popup.None || gm.is_success) return;
        if (Costs(gm))
        {
            gm.f_life_minus();
            // the last ball: the game-over popup stands, as after a fall
            if (ui.is_popup != Popup.None) return;
        }
        // the tutorial of the first stages comes back only if it still stood
        bool tutorial = ui.tutorial is { ActiveSelf: true };
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
        if (!tutorial) ui.CloseTutorial();
        gm.Scene.Log.Info(RestartLine);
    }
}
