namespace Tumblewick.Authoring;

/// <summary>What one cell of an audit grid came to, as the authors read it.</summary>
public enum CellKind
{
    /// <summary>The stage is cleared.</summary>
    Cleared,
    /// <summary>A ball is lost.</summary>
    Lost,
    /// <summary>The ball rests on the marker it was launched from, with nothing changed: a retry.</summary>
    Retry,
    /// <summary>The ball rests loaded somewhere else (another marker, or its own with a key taken or glass broken).</summary>
    Onward,
    /// <summary>The ball lies still off every marker and outside every goal: a trap.</summary>
    Stuck,
    /// <summary>Still moving when the try gave up waiting.</summary>
    Moving,
    /// <summary>The launches before this one did not bring the ball here (the stored solution no longer plays).</summary>
    Unreached,
}

/// <summary>
/// Every hold at every wait for one launch of a stage's stored solution, under one draw: the
/// launches stored before it are played first, then this cell's wait and hold.
/// </summary>
public sealed class AuditGrid
{
    public int Stage { get; }
    public StageDraw Draw { get; }
    /// <summary>Which launch of the stored solution (0 the first).</summary>
    public int Index { get; }
    public int LaunchCount { get; }
    /// <summary>The stored launch at this place; its result says what the launch is for.</summary>
    public Launch Stored { get; }
    public int Waits { get; }
    public int Holds { get; }
    /// <summary>Where the ball rests before this launch (marker and stage state).</summary>
    public string? From { get; }
    /// <summary>Where the stored launch takes the ball, for a launch before the last.</summary>
    public string? Target { get; }
    readonly CellKind[,] _cells;
    readonly TrialResult[,] _results;

    public AuditGrid(int stage, StageDraw draw, int index, int launchCount, Launch stored, string? from, string? target, TrialResult[,] results)
    {
        Stage = stage;
        Draw = draw;
        Index = index;
        LaunchCount = launchCount;
        Stored = stored;
        From = from;
        Target = target;
        _results = results;
        Waits = results.GetLength(0);
        Holds = results.GetLength(1);
        _cells = new CellKind[Waits, Holds];
        for (int w = 0; w < Waits; w++)
            for (int h = 0; h < Holds; h++) _cells[w, h] = Classify(results[w, h]);
    }

    public bool IsLast => Index == LaunchCount - 1;

    /// <summary>The cell at a wait and a hold (holds count from 1).</summary>
    public CellKind this[int wait, int hold] => _cells[wait, hold - 1];
    public TrialResult Result(int wait, int hold) => _results[wait, hold - 1];

    CellKind Classify(TrialResult r)
    {
        if (r.Launches < Index + 1) return CellKind.Unreached;
        return r.Outcome switch
        {
            TrialOutcome.Cleared => CellKind.Cleared,
            TrialOutcome.Lost => CellKind.Lost,
            TrialOutcome.Stuck => CellKind.Stuck,
            TrialOutcome.Moving => CellKind.Moving,
            _ => r.Place == From ? CellKind.Retry : CellKind.Onward,
        };
    }

    /// <summary>What the launch is for: clearing the stage (the last launch) or reaching the stored launch's place.</summary>
    public bool Good(int wait, int hold) =>
        IsLast ? this[wait, hold] == CellKind.Cleared : this[wait, hold] == CellKind.Onward && Result(wait, hold).Place == Target;

    public IEnumerable<(int Wait, int Hold)> Cells()
    {
        for (int w = 0; w < Waits; w++)
            for (int h = 1; h <= Holds; h++) yield return (w, h);
    }

    public IEnumerable<(int Wait, int Hold)> Where(CellKind kind) => Cells().Where(c => this[c.Wait, c.Hold] == kind);

    public int Count(CellKind kind) => Where(kind).Count();

    /// <summary>The share of tries that do what the launch is for.</summary>
    public double GoodShare => Cells().Count(c => Good(c.Wait, c.Hold)) / (double)(Waits * Holds);

    /// <summary>The run of good holds at the stored wait, and of good waits at the stored hold, around the stored launch; open where the run reaches the end.</summary>
    public (int Holds, bool HoldOpen, int Waits, bool WaitOpen) Window()
    {
        int w = Math.Min(Stored.Wait, Waits - 1), h = Math.Clamp(Stored.Hold, 1, Holds);
        if (!Good(w, h)) return (0, false, 0, false);
        int h0 = h, h1 = h;
        while (h0 > 1 && Good(w, h0 - 1)) h0--;
        while (h1 < Holds && Good(w, h1 + 1)) h1++;
        int w0 = w, w1 = w;
        while (w0 > 0 && Good(w0 - 1, h)) w0--;
        while (w1 < Waits - 1 && Good(w1 + 1, h)) w1++;
        return (h1 - h0 + 1, h1 == Holds, Waits > 1 ? w1 - w0 + 1 : 0, Waits > 1 && w1 == Waits - 1);
    }

    /// <summary>The narrowest of the two windows (the hold window where waits do not matter).</summary>
    public int Narrowest
    {
        get
        {
            var (holds, _, waits, _) = Window();
            return Waits > 1 ? Math.Min(holds, waits) : holds;
        }
    }

    /// <summary>
    /// Good cells that lie well away from the band around the stored launch: more than
    /// <paramref name="distance"/> holds from the nearest cell of that band at the same wait (or
    /// from its holds at all where it has none at that wait). These are lucky bounces.
    /// </summary>
    public List<(int Wait, int Hold)> Lucky(int distance)
    {
        var band = Band();
        var lucky = new List<(int, int)>();
        if (band.Count == 0) return lucky;
        var byWait = band.GroupBy(c => c.Wait).ToDictionary(g => g.Key, g => g.Select(c => c.Hold).ToArray());
        int lo = band.Min(c => c.Hold), hi = band.Max(c => c.Hold);
        foreach (var (w, h) in Cells())
        {
            if (!Good(w, h) || band.Contains((w, h))) continue;
            int gap = byWait.TryGetValue(w, out var holds) ? holds.Min(b => Math.Abs(b - h)) : h < lo ? lo - h : h > hi ? h - hi : 0;
            if (gap > distance) lucky.Add((w, h));
        }
        return lucky;
    }

    /// <summary>The good cells joined to the stored launch, side by side or one above the other.</summary>
    HashSet<(int Wait, int Hold)> Band()
    {
        var band = new HashSet<(int, int)>();
        var start = (Math.Min(Stored.Wait, Waits - 1), Math.Clamp(Stored.Hold, 1, Holds));
        if (!Good(start.Item1, start.Item2)) return band;
        var todo = new Stack<(int W, int H)>();
        todo.Push(start);
        band.Add(start);
        while (todo.Count > 0)
        {
            var (w, h) = todo.Pop();
            foreach (var (dw, dh) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (w + dw, h + dh);
                if (n.Item1 < 0 || n.Item1 >= Waits || n.Item2 < 1 || n.Item2 > Holds) continue;
                if (band.Contains(n) || !Good(n.Item1, n.Item2)) continue;
                band.Add(n);
                todo.Push(n);
            }
        }
        return band;
    }
}
