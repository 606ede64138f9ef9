using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// Keeps the ball from being stranded. A ball that lies still off every marker and outside every
/// goal can never be launched again (only a marker loads a launch), so after
/// <see cref="StallSeconds"/> of that it is put back on its start marker as after a lost ball:
/// the loose parts go back too, keys taken and glass broken stay as they are. It costs no ball
/// and counts no loss: the player did nothing wrong but tap softly, and a stage that lets a
/// ball rest there is the stage's fault. It also tells the restart control whether a launch is
/// still under way (launched and not yet at rest, on a marker or anywhere).
/// </summary>
public sealed class BallRescue : Component
{
    /// <summary>Game seconds a stranded ball lies still before it is put back.</summary>
    public const float StallSeconds = 3f;
    /// <summary>Below this speed (units a second) the ball counts as lying still.</summary>
    public const float RestSpeed = 0.05f;
    /// <summary>Physics steps of lying still after which the ball counts as at rest for the restart control.</summary>
    const int SettledSteps = 10;

    public const string PutBackLine = "BALL STRANDED OFF THE MARKERS: PUT BACK ON ITS START";

    int _stillSteps, _strandedSteps;
    readonly List<SCR_Goal> _goals = new();
    bool _goalsFound;
    Body2D? _body;
    SCR_ball? _ball;

    /// <summary>The ball has lain still for a moment, wherever it is.</summary>
    public bool AtRest => _stillSteps >= SettledSteps;

    bool _launched;

    /// <summary>Launched and not yet come to rest: the launch's fate is still open.</summary>
    public bool UnderWay => _launched && !AtRest;

    /// <summary>The ball was launched (its launch said so).</summary>
    public void Launched()
    {
        _launched = true;
        _stillSteps = 0;
    }

    /// <summary>How long the ball has lain still off every marker, in physics steps.</summary>
    public int StrandedSteps => _strandedSteps;

    protected internal override void FixedUpdate()
    {
        // the ball's own parts, found once: they stay with it as long as it lives
        var body = _body ??= Object.Get<Body2D>();
        var ball = _ball ??= Object.Get<SCR_ball>();
        var gm = GameManager.Instance;
        if (body is null || ball is null || gm is null) return;
        bool still = body.Velocity.Length() < RestSpeed;
        _stillSteps = still ? _stillSteps + 1 : 0;
        if (AtRest) _launched = false;
        bool loaded = ball.move_isready && ball.ball_power >= 1f;
        // popups that matter pause the game, so no step runs under them; a cleared stage waits for its popup
        _strandedSteps = still && !loaded && !gm.is_success && GoalsEmpty() && LooseStill(gm) ? _strandedSteps + 1 : 0;
        if (_strandedSteps * Platform.Time.GameClock.FixedStep < StallSeconds) return;
        _strandedSteps = 0;
        _stillSteps = 0;
        Scene.Log.Info(PutBackLine);
        gm.f_ball_reset();
    }

    /// <summary>A box or mirror ball still rolling may yet knock the ball on.</summary>
    static bool LooseStill(GameManager gm)
    {
        foreach (var g in gm._lst_Gimmick)
            if (g.ActiveInHierarchy && g.Get<Body2D>() is { } b && b.Velocity.Length() >= RestSpeed) return false;
        return true;
    }

    bool GoalsEmpty()
    {
        if (!_goalsFound)
        {
            _goalsFound = true;
            if (StageManager.Instance?.stage_prepabs is { } stage)
                foreach (var o in stage.SelfAndDescendants())
                    if (o.Get<SCR_Goal>() is { } goal) _goals.Add(goal);
        }
        foreach (var g in _goals)
            if (g.is_in_goal > 0) return false;
        return true;
    }
}
