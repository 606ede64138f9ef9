using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Replays;

/// <summary>
/// Plays a replay with the real game: builds the stage anew, deals it the replay's draw and works
/// the button at the very steps the replay gives, at play speed, so what the player watches is
/// the simulation itself. While it plays, the player's own presses do nothing and a lost ball
/// costs nothing; the best stage and the stored stage number stay as they were.
/// </summary>
public sealed class ReplayPlayer : Singleton<ReplayPlayer>, SCR_BTN.IPilot
{
    public enum End { None, Cleared, Skipped, NotCleared, StageChanged }

    /// <summary>Steps the replay waits after its last press for the clear before it gives up.</summary>
    public const int StepsAfterLastPress = 1200;

    public bool Playing { get; private set; }
    public Replay? Current { get; private set; }
    public End Ended { get; private set; }
    /// <summary>The replay is of the stage the player stands on (the stage-clear popup's WATCH), not one shared from elsewhere.</summary>
    public bool OwnStage => Current is { } r && StageManager.Instance?.stagenum == r.Stage;
    /// <summary>Called once when a replay ends, with how.</summary>
    public event Action<End>? Finished;

    long _since;
    int _next;
    SceneObject? _stage;
    bool _holding;
    SCR_BTN? _button;

    /// <summary>Builds the replay's stage and starts playing it; the stage number stays the player's.</summary>
    public void Play(Replay replay)
    {
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        _button = Scene.FindWithTag("btn")?.Get<SCR_BTN>();
        if (_button is null) return;
        Stop(End.None);
        gm.is_success = false;
        stages.DestroyDungeon();
        stages.BuildForWatching(replay.Stage);
        gm.load_trigger();
        gm.load_gimmick();
        StageDeal.DealSwings(stages.stage_prepabs, replay.Swing);
        if (replay.Phase != 0) gm.switch_all = replay.Phase;
        Current = replay;
        _stage = stages.stage_prepabs;
        Ended = End.None;
        _since = Scene.Clock.StepCount - (Scene.Clock.InStep ? 1 : 0);
        _next = 0;
        _holding = false;
        _button.Pilot = this;
        // a replay plays in whole frames, as the headless game does, so its moving parts keep the same time on every machine
        Scene.WholeFrames = true;
        Playing = true;
        Scene.Log.Info($"replay of stage {replay.Stage}: {replay.Launches.Length} presses");
    }

    /// <summary>At the start of each physics step, before the button charges: press or let go when the replay says.</summary>
    void SCR_BTN.IPilot.BeforeStep(SCR_BTN button)
    {
        if (!Playing || Current is null) return;
        // the stage was changed under the replay (the test stage from the settings, say): it ends there
        if (StageManager.Instance?.stage_prepabs != _stage) { Stop(End.StageChanged); return; }
        long now = Scene.Clock.StepCount - 1;
        var launches = Current.Launches;
        if (_next >= launches.Length)
        {
            if (now - _since > StepsAfterLastPress) Stop(End.NotCleared);
            return;
        }
        var l = launches[_next];
        if (!_holding && now - _since >= l.Wait)
        {
            _holding = true;
            button.btn_down();
        }
        if (_holding && button.HeldSteps >= l.Hold)
        {
            _holding = false;
            button.btn_up();
            _since = now;
            _next++;
        }
    }

    /// <summary>The goal's clear during a replay: the replay ends there.</summary>
    public void Cleared() => Stop(End.Cleared);

    /// <summary>The player stops the replay (the back key).</summary>
    public void Skip() => Stop(End.Skipped);

    void Stop(End how)
    {
        if (!Playing) return;
        Playing = false;
        Scene.WholeFrames = false;
        Ended = how;
        if (_button is not null)
        {
            _button.Pilot = null;
            if (_holding) _button.btn_up();
        }
        _holding = false;
        Scene.Log.Info($"replay of stage {Current?.Stage} ended: {how}");
        Finished?.Invoke(how);
    }
}
