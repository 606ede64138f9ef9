using System.Collections;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Time;

/// <summary>Runs every timed routine and delayed call of a scene on its main loop.</summary>
public sealed class RoutineRunner
{
    readonly GameClock _clock;
    readonly List<Routine> _running = new();

    public RoutineRunner(GameClock clock) => _clock = clock;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Component owner, Routine? routine)
    {
        if (routine is null || routine.Owner != owner) return;
        // Only marked, not removed, because a routine may call this in the middle of a pass that
        // walks the list by index.
        routine.Finished = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.Finished = true;
    }

    /// <summary>Stops the routines of every component on the object (it was hidden or destroyed).</summary>
    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
            if (r.Owner.Object == obj) r.Finished = true;
    }

    /// <summary>Stops every routine and delayed call of the scene (a trial starting over from a clean clock).</summary>
    public void StopEverything()
    {
        foreach (var r in _running) r.Finished = true;
        _running.Clear();
    }

    /// <summary>The frame phase: resumes every routine whose wait is over.</summary>
    public void RunFrame() => Resume(step: false);

    /// <summary>After a physics step: resumes routines waiting for the next step.</summary>
    public void RunAfterStep() => Resume(step: true);

    void Resume(bool step)
    {
        int count = _running.Count; // routines started now wait for the next pass
        bool ended = false;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Finished) { ended = true; continue; }
            bool due = r.Kind switch
            {
                WaitKind.NextStep => step && _clock.StepCount >= r.ResumeStep,
                WaitKind.NextFrame => !step,
                WaitKind.GameSeconds => !step && _clock.FrameGameTime >= r.ResumeAt,
                WaitKind.RealSeconds => !step && _clock.RealTime >= r.ResumeAt,
                _ => false,
            };
            if (!due) continue;
            Advance(r);
            ended |= r.Finished;
        }
        // most passes end no routine: the list is swept only when one has
        if (ended) _running.RemoveAll(r => r.Finished);
    }

    void Advance(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                r.Finished = true;
                return;
            }
        }
        catch (Exception e)
        {
            // A body that throws ends here, so the other routines in the pass still run.
            r.Finished = true;
            r.Owner.Scene.Log.Fault($"routine of {r.Owner.GetType().Name} on {r.Owner.Object.Name}", e);
            return;
        }
        switch (r.Body.Current)
        {
            case Wait w when w.Kind == WaitKind.GameSeconds:
                r.Kind = WaitKind.GameSeconds;
                // Counted from now, not from when the last wait fell due: due at 1.00 but resumed
                // at 1.01, a 0.5 s wait ends at 1.51.
                r.ResumeAt = _clock.Now + w.Length;
                break;
            case Wait w when w.Kind == WaitKind.RealSeconds:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = _clock.RealTime + w.Length;
                break;
            case Wait w when w.Kind == WaitKind.NextStep:
                r.Kind = WaitKind.NextStep;
                // A wait yielded during step 5 needs step 6, so the pass after step 5 leaves it
                // alone.
                r.ResumeStep = _clock.StepCount + 1;
                break;
            default:
                // Null or any other yielded object, a nested enumerator included, just waits one
                // frame.
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
