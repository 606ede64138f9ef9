using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Hints;

/// <summary>
/// The fair hint. After <see cref="LossesBeforeHint"/> balls lost on one stage the hint is
/// offered; taken, it marks on the resting marker's charge gauge the band of holds that wins the
/// next launch from where the ball rests, read from the stage's measured bands: the first launch
/// as the stored solution for the stage's draw makes it, a later one only where the ball rests on
/// a marker, in a stage state, that the solution passes through. Where the moment of the press
/// matters, a ring closes on the ball and lights while the press is due. A taken hint lasts the
/// try: every launch until a ball is lost or the stage is left. The first hint on a stage is free;
/// each later one costs a ball. Never on the test stage, never while a replay plays.
/// </summary>
public sealed class StageHint : Singleton<StageHint>, IWorldDrawable
{
    /// <summary>Balls lost on one stage before the hint is offered.</summary>
    public const int LossesBeforeHint = 3;
    /// <summary>What a hint costs after the first one on a stage.</summary>
    public const int BallsPerHint = 1;
    /// <summary>Physics steps before the press is due at which the ring starts closing on the ball.</summary>
    public const int PulseLeadSteps = 50;

    public int Order { get; set; } = 7;

    /// <summary>Balls lost since the player came to this stage.</summary>
    public int LossesHere { get; private set; }
    /// <summary>The hint is on for this try.</summary>
    public bool Taken { get; private set; }
    /// <summary>The band shown now, on the marker the ball rests on, or null.</summary>
    public LaunchBand? Shown { get; private set; }
    /// <summary>The physics steps (counted as the clock counts them) between which a press wins the shown band's launch; null where the moment does not matter.</summary>
    public (long From, long To)? PressSteps { get; private set; }

    /// <summary>The stages whose free hint was taken, kept in the data folder.</summary>
    public HintRecord Record { get; private set; } = HintRecord.Empty;

    StageBands? _bands;
    int _bandsStage = -1;
    SceneObject? _stage;
    List<SCR_Goal> _goals = new();
    int[] _swing = Array.Empty<int>();
    int _lastDeath;
    int _still;
    int _lastLaunches;
    /// <summary>No ball lost since the stage was built: the moving parts keep the solver's time, counted from the build.</summary>
    bool _onSolversClock;
    /// <summary>The step count when the stage was built, and the switches' phase then.</summary>
    long _builtAt;
    int _builtPhase;
    ChargeGauge? _gauge;
    bool _restartPending;

    /// <summary>A replay works the button: no hint then.</summary>
    static bool Suppressed() => Replays.ReplayPlayer.Instance is { Playing: true };

    protected override void OnSingletonAwake() => Record = HintRecord.Load(Scene.Services.DataFolder, Scene.Log);

    StageManager? Stages => StageManager.Instance;
    GameManager? Gm => GameManager.Instance;

    /// <summary>The hint button shows: enough balls lost here, a stage with bands, not the test stage, no replay.</summary>
    public bool Offered =>
        !Taken && LossesHere >= LossesBeforeHint && Stages is { stagenum: > 0 } && _bands is not null && !Suppressed();

    /// <summary>This stage's hint is free: its free one has not been taken yet.</summary>
    public bool Free => Stages is { } s && !Record.FreeTaken.Contains(s.stagenum);

    /// <summary>The player can pay for it (a paid hint never takes the last ball).</summary>
    public bool Affordable => Free || Gm is { } gm && gm.life > BallsPerHint;

    /// <summary>The band for where the ball rests now, with whether the stage must start over for its timing to hold.</summary>
    public (LaunchBand Band, bool StartOver)? Available { get; private set; }

    public enum Taking { Refused, Free, Paid }

    /// <summary>Takes the hint: pays for it, starts the stage over where the moment matters and this rest cannot keep time, and shows the band.</summary>
    public Taking Take()
    {
        if (!Offered || !Affordable || Available is not { } a || Stages is not { } stages || Gm is not { } gm) return Taking.Refused;
        var taking = Free ? Taking.Free : Taking.Paid;
        if (taking == Taking.Free) Record = Record.WithFree(stages.stagenum, Scene.Services.DataFolder, Scene.Log);
        else
        {
            // marked now, written at the frame's end with every other change
            gm.life -= BallsPerHint;
            Scene.Prefs.SetInt("life", gm.life);
        }
        Scene.Log.Info($"hint taken on stage {stages.stagenum}: holds {a.Band.HoldFrom}-{a.Band.HoldTo}" + (a.Band.Timed && !a.Band.AnyWait ? $", press {a.Band.WaitFrom}-{a.Band.WaitTo} steps after the ball rests" : ""));
        Taken = true;
        // a press due already past cannot be made any more: the stage starts over for it
        if (a.StartOver || (a.Band.Timed && !a.Band.AnyWait && Scene.Clock.StepCount > Due(a.Band).To)) StartOver();
        else Show(a.Band);
        return taking;
    }

    /// <summary>
    /// The stage built again as it was dealt, so the moving parts stand where the solver had them
    /// when the ball first comes to rest; the hint then shows once it rests.
    /// </summary>
    void StartOver()
    {
        if (Stages is not { } stages || Gm is not { } gm) return;
        var swing = _swing;
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
        StageDeal.DealSwings(stages.stage_prepabs, swing);
        _restartPending = true;
    }

    protected internal override void FixedUpdate()
    {
        if (Stages is not { } stages || Gm is not { } gm) return;
        if (stages.stage_prepabs != _stage) NewStage(stages, gm);
        if (gm.death < _lastDeath)
        {
            LossesHere += _lastDeath - gm.death;
            _onSolversClock = false;
            EndTry();
        }
        _lastDeath = gm.death;
        int launches = Button?.Launches ?? 0;
        if (launches != _lastLaunches)
        {
            _lastLaunches = launches;
            Hide();
        }
        // the rest rule costs a little each step: only while a hint is offered or on
        if (LossesHere < LossesBeforeHint && !Taken) return;
        bool still = BallRest.Still(gm, _goals);
        _still = still ? _still + 1 : 0;
        if (_still == BallRest.RestSteps) Rested(stages, gm);
        else if (!still && _still == 0 && Available is not null && Shown is null) Available = null;
    }

    /// <summary>
    /// A press that was due and not made: the moment is gone. For the stage's first launch the
    /// stage starts over, so the taken hint comes round again; for a later one the band goes.
    /// The frame's end, not a step, so the stage is built between steps as the solver's was.
    /// </summary>
    protected internal override void Update()
    {
        if (Shown is null || PressSteps is not { } due || Scene.Clock.StepCount <= due.To || Button is { trigger_ison: true }) return;
        if (Gm is not { } gm) return;
        var again = Find(BallRest.Place(BallRest.RestingMarker(gm), BallRest.State(_stage, gm)));
        if (again is { StartOver: true }) StartOver();
        else Hide();
    }

    SCR_BTN? _button;
    SCR_BTN? Button => _button is { Object: { } o } && o.Alive() ? _button : _button = Scene.FindWithTag("btn")?.Get<SCR_BTN>();

    void NewStage(StageManager stages, GameManager gm)
    {
        _stage = stages.stage_prepabs;
        _goals = BallRest.Goals(_stage);
        _swing = StageDeal.Swings(_stage);
        _onSolversClock = true;
        // built between steps: inside this step the count has already moved on
        _builtAt = Scene.Clock.StepCount - 1;
        _builtPhase = gm.switch_all;
        _still = 0;
        _lastLaunches = Button?.Launches ?? 0;
        Hide();
        Available = null;
        if (stages.stagenum != _bandsStage)
        {
            // another stage: the count and the try start again; the same stage built again keeps them
            _bandsStage = stages.stagenum;
            LossesHere = 0;
            Taken = false;
            _restartPending = false;
            _bands = stages.stagenum > 0 ? StageBands.For(Scene.Templates.FileFor(StageManager.TemplatePrefix + stages.stagenum), Scene.Log) : null;
        }
        else if (!_restartPending) Taken = false;
        _restartPending = false;
        _lastDeath = gm.death;
    }

    /// <summary>What the hint last saw, for the checks' messages.</summary>
    public string Debug { get; private set; } = "";

    void Rested(StageManager stages, GameManager gm)
    {
        var place = BallRest.Place(BallRest.RestingMarker(gm), BallRest.State(_stage, gm));
        Available = Find(place);
        Debug = $"rested at {place} (swing {string.Join(",", _swing)}, on the solver's clock {_onSolversClock}): {(Available is null ? "no band" : Available.Value.Band)}";
        if (Taken && Available is { StartOver: false } a) Show(a.Band);
    }

    /// <summary>
    /// The band for a place, the draw the stage was dealt first. A launch whose moment matters
    /// keeps the solver's time only while no ball has been lost since the stage was built (the
    /// moving parts then stand as they stood for the solver) and its moment has not passed;
    /// otherwise it is offered by starting the stage over, and only for the stage's first launch.
    /// </summary>
    (LaunchBand Band, bool StartOver)? Find(string? place)
    {
        if (_bands is null || place is null) return null;
        var draws = _bands.Draws.Where(d => d.Swing.Length == 0 || d.Swing.SequenceEqual(_swing)).OrderBy(d => d.Phase == 0 || d.Phase == _builtPhase ? 0 : 1);
        foreach (var d in draws)
            for (int k = 0; k < d.Launches.Length; k++)
            {
                var band = d.Launches[k];
                if (band.Place != place) continue;
                if (band.AnyWait) return (band, false);
                if (_onSolversClock && Scene.Clock.StepCount <= Due(band).To) return (band, false);
                if (k == 0) return (band, true);
            }
        return null;
    }

    /// <summary>The steps between which a press keeps the solver's time: the solver pressed just before step (build + rest + wait), and a press between frames sees the steps run so far.</summary>
    (long From, long To) Due(LaunchBand band) => (_builtAt + band.RestAt + band.WaitFrom, _builtAt + band.RestAt + band.WaitTo);

    void Show(LaunchBand band)
    {
        Hide();
        Shown = band;
        PressSteps = band.Timed && !band.AnyWait ? Due(band) : null;
        _gauge = Gm is { } gm && BallRest.RestingMarker(gm) is { } name ? gm._lst_Trigger.FirstOrDefault(t => t.Name == name)?.Child(1)?.Get<ChargeGauge>() : null;
        if (_gauge is not null) _gauge.Band = (Math.Min(band.HoldFrom, 100) / 100f, Math.Min(band.HoldTo, 100) / 100f);
    }

    void Hide()
    {
        if (_gauge is not null) _gauge.Band = null;
        _gauge = null;
        Shown = null;
        PressSteps = null;
    }

    void EndTry()
    {
        Hide();
        Taken = false;
        Available = null;
    }

    /// <summary>The ring that closes on the ball as the press comes due, and lights while it is due.</summary>
    public void Draw(IPainter p)
    {
        if (PressSteps is not { } due || Gm is not { } gm || gm._lst_Pool.Count == 0 || !gm._lst_Pool[0].Alive()) return;
        long now = Scene.Clock.StepCount;
        if (now > due.To) return;
        var b = gm._lst_Pool[0].WorldPosition;
        var centre = new Vector2(b.X, b.Y);
        const float ballRadius = 0.2f;
        if (now >= due.From)
        {
            // due now: a bright ring on the ball, beating with the steps
            float beat = 0.5f + 0.5f * MathF.Sin(now * 0.6f);
            p.StrokeCircle(centre, ballRadius + 0.08f, 0.07f, ChargeGauge.HintColour.WithAlpha((byte)(190 + 65 * beat)));
            p.Glow(centre, 0.7f, ChargeGauge.HintColour.WithAlpha(90));
            return;
        }
        float left = Math.Clamp((due.From - now) / (float)PulseLeadSteps, 0, 1);
        p.StrokeCircle(centre, ballRadius + 0.08f + 1.1f * left, 0.05f, ChargeGauge.HintColour.WithAlpha((byte)(230 - 150 * left)));
    }
}
