using Tumblewick.Platform.Scene;
using Tumblewick.Play.Hints;

namespace Tumblewick.Play.Replays;

/// <summary>
/// Keeps every press of the button from the moment a stage is built, counted in physics steps,
/// with the draw the stage was dealt; when the stage is cleared it keeps them as the stage's
/// newest replay. A build of the stage starts the record again. A try during which the button
/// stood blocked while the game ran (a popup over it, the game-over popup among them) cannot be
/// played again step for step, so it keeps no replay, and says so.
/// </summary>
public sealed class ReplayRecorder : Singleton<ReplayRecorder>
{
    SceneObject? _stage;
    int _stageNum;
    long _since;
    bool _holding;
    int _wait;
    // room for every press a replay can hold from the start: a try of many presses makes no garbage
    readonly List<ReplayLaunch> _launches = new(Replay.MaxLaunches + 1);
    int[] _swing = Array.Empty<int>();
    int _phase;
    bool _broken;
    bool _kept;
    /// <summary>The stage was built to watch a replay on: nothing of it is kept.</summary>
    bool _watching;
    SCR_BTN? _button;

    /// <summary>The last replay this run kept.</summary>
    public Replay? LastKept { get; private set; }
    /// <summary>A clear's replay was kept.</summary>
    public event Action<Replay>? Kept;

    protected internal override void Start() => Hook();

    void Hook()
    {
        if (_button is { Object: { } o } && o.Alive()) return;
        _button = Scene.FindWithTag("btn")?.Get<SCR_BTN>();
        if (_button is not null) _button.Edge += OnEdge;
    }

    /// <summary>A new build of the stage starts a new record; the step count then is where the first wait counts from.</summary>
    void Sync(bool inStep)
    {
        var stages = StageManager.Instance;
        if (stages is null || stages.stage_prepabs == _stage) return;
        _stage = stages.stage_prepabs;
        _stageNum = stages.stagenum;
        // a stage is built between steps: inside a step the count has already moved on to this one
        _since = Scene.Clock.StepCount - (inStep ? 1 : 0);
        _launches.Clear();
        _holding = false;
        _broken = false;
        _kept = false;
        _watching = ReplayPlayer.Instance is { Playing: true };
        _swing = StageDeal.Swings(_stage);
        _phase = StageDeal.HasSwitches(_stage) ? GameManager.Instance?.switch_all ?? 0 : 0;
    }

    void OnEdge(bool down)
    {
        Sync(Scene.Clock.InStep);
        long now = Scene.Clock.StepCount - (Scene.Clock.InStep ? 1 : 0);
        if (down)
        {
            _holding = true;
            _wait = (int)Math.Min(int.MaxValue, now - _since);
        }
        else if (_holding)
        {
            _holding = false;
            _launches.Add(new ReplayLaunch(_wait, _button?.HeldSteps ?? 0));
            _since = now;
        }
    }

    protected internal override void FixedUpdate()
    {
        Hook();
        Sync(inStep: true);
        if (_button is { BlockedLastStep: true } && GameManager.Instance is { is_success: false }) _broken = true;
    }

    protected internal override void Update()
    {
        if (_kept || _watching || GameManager.Instance is not { is_success: true } || ReplayPlayer.Instance is { Playing: true }) return;
        if (StageManager.Instance?.stage_prepabs != _stage || _stageNum <= 0) return;
        _kept = true;
        if (_broken) { Scene.Log.Info($"no replay kept for stage {_stageNum}: the button stood blocked during the try"); return; }
        if (_launches.Count == 0 || _launches.Count > Replay.MaxLaunches) { Scene.Log.Info($"no replay kept for stage {_stageNum}: {_launches.Count} presses"); return; }
        var file = Scene.Templates.FileFor(StageManager.TemplatePrefix + _stageNum);
        string source = File.Exists(file) ? StageBands.Fingerprint(File.ReadAllText(file)) : "00000000";
        LastKept = new Replay(_stageNum, source, _swing, _phase, _launches.ToArray());
        ReplayStore.Save(Scene.Services.DataFolder, LastKept, Scene.Log);
        Kept?.Invoke(LastKept);
    }
}
