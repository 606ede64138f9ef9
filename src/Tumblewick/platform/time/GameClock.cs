namespace Tumblewick.Platform.Time;

/// <summary>
/// The game's one clock. Real time advances by each frame's real seconds; game time by
/// real time x time scale (1.2 in play, 0 paused); physics runs fixed 0.02 s steps of game
/// time taken from an accumulator.
/// </summary>
public sealed class GameClock
{
    public const double FixedStep = 0.02;
    // A frame at exactly play speed carries 0.02 s less a rounding error; without this slack
    // such a frame would sometimes run no step and the next one two.
    const double StepSlack = 1e-9;

    double _accumulator;

    public float TimeScale { get; set; } = 1f;
    public double RealTime { get; private set; }
    public double FrameGameTime { get; private set; }
    public double FixedTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public long StepCount { get; private set; }
    public bool InStep { get; private set; }

    /// <summary>Game time now: the step's time inside a physics step, the frame's time otherwise.</summary>
    public double Now => InStep ? FixedTime : FrameGameTime;

    /// <summary>
    /// Back to the clock of a game that has just started: no time, no frames, no steps. Waits
    /// count from the clock, so only a caller that has stopped every routine may do this.
    /// </summary>
    public void Restart()
    {
        _accumulator = 0;
        RealTime = FrameGameTime = FixedTime = 0;
        DeltaTime = RealDeltaTime = 0;
        FrameCount = StepCount = 0;
    }

    /// <summary>Advances the frame and returns how many physics steps it runs.</summary>
    public int BeginFrame(double realSeconds)
    {
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        double game = realSeconds * TimeScale;
        DeltaTime = (float)game;
        FrameGameTime += game;
        _accumulator += game;
        int steps = 0;
        while (_accumulator >= FixedStep - StepSlack && steps < 8)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == 8) _accumulator = 0; // a long stall: drop the backlog rather than spiral
        return steps;
    }

    internal void BeginStep()
    {
        InStep = true;
        StepCount++;
        FixedTime += FixedStep;
    }

    internal void EndStep() => InStep = false;
}
