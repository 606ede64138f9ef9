using Tumblewick.Platform.Templates;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>
/// Finds launches that clear a stage by trying them. On a stage where nothing moves by itself it
/// tries every hold for each launch, pressed as soon as the ball rests; where blocks move, it also
/// tries every wait before the press. It keeps the launch with the most room for error, and
/// reports the winning window around it: the run of neighbouring holds (at that wait) and of
/// neighbouring waits (at that hold) that win too. A launch that only moves the ball to another
/// marker is followed up from the middle of its window. Every draw the stage can make (a swing's
/// start angle, the switches' phase) is solved on its own.
/// </summary>
public static class StageSolver
{
    public const int MaxHold = 102;
    public const int MaxWait = 100;
    const int MaxLaunches = 3;

    /// <summary>A launch with its windows: holds that win at its wait, waits that win at its hold (0 where waits do not matter). Open-ended windows are marked.</summary>
    public sealed record LaunchWindow(Launch Launch, int HoldWindow, bool HoldOpen, int WaitWindow, bool WaitOpen)
    {
        public override string ToString() =>
            $"hold {HoldWindow}{(HoldOpen ? "+" : "")}" + (WaitWindow > 0 ? $" wait {WaitWindow}{(WaitOpen ? "+" : "")}" : "");
    }

    public sealed record Solution(StageDraw Draw, LaunchWindow[] Launches)
    {
        /// <summary>The narrowest window of any launch, in holds and (where they matter) waits.</summary>
        public int Window => Launches.Length == 0 ? 0 : Launches.Min(l => l.WaitWindow > 0 ? Math.Min(l.HoldWindow, l.WaitWindow) : l.HoldWindow);
        public Launch[] Plan => Launches.Select(l => l.Launch).ToArray();
    }

    /// <summary>Worker processes the solver plays its tries on: every core.</summary>
    static int Cores => Environment.ProcessorCount;

    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        options = options with { DataFolder = null, LogToConsole = false };
        using var selection = StageSelection.Parse(args.Count > 0 ? args[0] : null, options, "solve", out var error);
        if (selection is null) { Console.Error.WriteLine(error); return 2; }
        Console.WriteLine("stage  gimmicks            draw            launches (wait+hold)  windows per launch");
        int unsolved = 0;
        foreach (var stage in selection.Stages)
            if (!Report(stage, options)) unsolved++;
        return unsolved == 0 ? 0 : 1;
    }

    static bool Report(StageRef stage, GameOptions options)
    {
        var template = LoadTemplate(stage, options);
        if (template is null) { Console.WriteLine($"{stage.Label,5}  cannot be read"); return false; }
        string gimmicks = string.Join(",", StageDraw.Gimmicks(template)) is { Length: > 0 } g ? g : "-";
        bool all = true;
        var found = new List<Solution>();
        foreach (var draw in StageDraw.AllFor(template))
        {
            var s = Solve(stage, draw, options);
            if (s is null)
            {
                Console.WriteLine($"{stage.Label,5}  {gimmicks,-18}  {draw,-14}  unsolved");
                all = false;
                continue;
            }
            found.Add(s);
            Console.WriteLine($"{stage.Label,5}  {gimmicks,-18}  {draw,-14}  {string.Join(" ", s.Plan.Select(l => l.ToString())),-20}  {string.Join("; ", s.Launches.Select(l => l.ToString()))}   (narrowest {s.Window})");
        }
        if (found.Count > 0) Console.WriteLine("       stored: " + StoredForm(found));
        return all;
    }

    /// <summary>The solution in the stage file's own form: one list of launches, or one per draw.</summary>
    public static string StoredForm(IReadOnlyList<Solution> solutions)
    {
        static string Pairs(Launch[] plan) => "[" + string.Join(", ", plan.Select(l => $"[{l.Wait}, {l.Hold}]")) + "]";
        var first = solutions[0].Plan;
        if (solutions.All(s => s.Plan.SequenceEqual(first)))
            return $"{{ \"type\": \"StageSolution\", \"launches\": {Pairs(first)} }}";
        var entries = solutions.Select(s =>
        {
            var fields = new List<string>();
            if (s.Draw.Swing.Length > 0) fields.Add($"\"swing\": [{string.Join(", ", s.Draw.Swing)}]");
            if (s.Draw.Phase != 0) fields.Add($"\"phase\": {s.Draw.Phase}");
            fields.Add($"\"launches\": {Pairs(s.Plan)}");
            return "{ " + string.Join(", ", fields) + " }";
        });
        return $"{{ \"type\": \"StageSolution\", \"draws\": [ {string.Join(", ", entries)} ] }}";
    }

    public static Template? LoadTemplate(StageRef stage, GameOptions options)
    {
        var lib = new TemplateLibrary(GameHost.ContentRoot, stage.Folder, new Platform.Log.GameLog(null, false));
        return lib.Load(Play.StageManager.TemplatePrefix + stage.Number);
    }

    public static Solution? Solve(int stage, StageDraw? draw = null, GameOptions? options = null) =>
        Solve(new StageRef(stage, options?.StageFolder, stage.ToString()), draw ?? StageDraw.None, options ?? new GameOptions());

    public static Solution? Solve(StageRef stage, StageDraw draw, GameOptions options)
    {
        options = options with { StageFolder = stage.Folder };
        var template = LoadTemplate(stage, options);
        if (template is null) return null;
        bool timed = StageDraw.IsTimed(template);
        string? start = StageTrial.Play(stage.Number, Array.Empty<Launch>(), options, draw).Place;
        return Search(stage.Number, draw, Array.Empty<LaunchWindow>(), options, start, timed);
    }

    static Solution? Search(int stage, StageDraw draw, LaunchWindow[] prefix, GameOptions options, string? fromMarker, bool timed)
    {
        int waits = timed ? MaxWait + 1 : 1;
        var outcomes = new TrialResult[waits, MaxHold + 1];
        var plan = prefix.Select(l => l.Launch).ToArray();
        var jobs = new List<TrialJob>();
        for (int w = 0; w < waits; w++)
            for (int h = 1; h <= MaxHold; h++) jobs.Add(new TrialJob(stage, draw, plan.Append(new Launch(w, h)).ToArray()));
        var results = TrialWorkers.Run(jobs, Cores, options);
        for (int i = 0; i < jobs.Count; i++) outcomes[i / MaxHold, i % MaxHold + 1] = results[i];
        bool Reached(int w, int h) => outcomes[w, h].Launches >= prefix.Length + 1;
        if (!Enumerable.Range(0, waits).Any(w => Enumerable.Range(1, MaxHold).Any(h => Reached(w, h)))) return null;

        var win = Best(waits, (w, h) => Reached(w, h) && outcomes[w, h].Outcome == TrialOutcome.Cleared, timed);
        if (win is not null) return new Solution(draw, prefix.Append(win).ToArray());
        if (prefix.Length + 1 >= MaxLaunches) return null;

        var markers = new HashSet<string>();
        for (int w = 0; w < waits; w++)
            for (int h = 1; h <= MaxHold; h++)
                if (Reached(w, h) && outcomes[w, h] is { Outcome: TrialOutcome.Resting, Place: { } m } && m != fromMarker) markers.Add(m);
        Solution? chosen = null;
        foreach (var marker in markers.Order())
        {
            var move = Best(waits, (w, h) => Reached(w, h) && outcomes[w, h] is { Outcome: TrialOutcome.Resting } r && r.Place == marker, timed);
            if (move is null) continue;
            var next = Search(stage, draw, prefix.Append(move).ToArray(), options, marker, timed);
            if (next is not null && (chosen is null || next.Window > chosen.Window)) chosen = next;
        }
        return chosen;
    }

    /// <summary>
    /// The launch with the most room for error among those that do what is wanted: the farthest
    /// from the edges of its run of holds and, where waits matter, of its run of waits. A run that
    /// reaches a full charge goes on (holding longer changes nothing), and so does one that reaches
    /// the longest wait tried; a run from wait 0 has room on one side only. Room beyond
    /// <see cref="EnoughRoom"/> steps counts no more, so among launches with enough of it the
    /// earliest press wins (nobody likes to wait), then the hold in the middle of its run.
    /// </summary>
    static LaunchWindow? Best(int waits, Func<int, int, bool> good, bool timed)
    {
        LaunchWindow? best = null;
        (int Room, int Wait, int HoldRoom) bestKey = (-1, 0, 0);
        for (int w = 0; w < waits; w++)
            for (int h = 1; h <= MaxHold; h++)
            {
                if (!good(w, h)) continue;
                var (h0, h1) = Run(h, 1, MaxHold, x => good(w, x));
                bool holdOpen = h1 == MaxHold;
                int holdRoom = holdOpen ? h - h0 : Math.Min(h - h0, h1 - h);
                int room = Math.Min(holdRoom, EnoughRoom), waitWidth = 0;
                bool waitOpen = false;
                if (timed)
                {
                    var (w0, w1) = Run(w, 0, waits - 1, x => good(x, h));
                    waitOpen = w1 == waits - 1;
                    int waitRoom = waitOpen ? w - w0 : w0 == 0 ? w1 - w : Math.Min(w - w0, w1 - w);
                    waitWidth = w1 - w0 + 1;
                    room = Math.Min(room, Math.Min(waitRoom, EnoughRoom));
                }
                var key = (room, w, holdRoom);
                if (best is null || key.room > bestKey.Room || (key.room == bestKey.Room && (w < bestKey.Wait || (w == bestKey.Wait && holdRoom > bestKey.HoldRoom))))
                {
                    bestKey = key;
                    best = new LaunchWindow(new Launch(w, h), h1 - h0 + 1, holdOpen, waitWidth, waitOpen);
                }
            }
        return best;
    }

    /// <summary>Steps of room for error either way that are enough for a fair launch.</summary>
    const int EnoughRoom = 10;

    static (int From, int To) Run(int at, int min, int max, Func<int, bool> good)
    {
        int from = at, to = at;
        while (from > min && good(from - 1)) from--;
        while (to < max && good(to + 1)) to++;
        return (from, to);
    }
}
