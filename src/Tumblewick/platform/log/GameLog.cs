namespace Tumblewick.Platform.Log;

/// <summary>
/// Plain log lines to a file in the data folder, every one of them, in the game's own words;
/// warnings are marked. The console shows the warnings and the notices (the lines a player or
/// a stage author acts on: a page opened, a stage file reloaded); the rest reaches it only when
/// the run is verbose. Every line is also kept in memory so checks can read what the game wrote.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string WarningMark = "WARNING: ";

    readonly List<string> _lines = new();
    readonly List<string> _faults = new();
    StreamWriter? _file;
    readonly bool _console, _verbose;
    readonly TextWriter? _consoleWriter;
    readonly object _gate = new();

    /// <param name="toConsole">whether any line reaches the console (the checks and the solver keep it quiet)</param>
    /// <param name="verbose">every line on the console too, not only the warnings and notices</param>
    /// <param name="console">where the console lines go; standard output by default</param>
    public GameLog(string? filePath, bool toConsole, bool verbose = false, TextWriter? console = null)
    {
        _console = toConsole;
        _verbose = verbose;
        _consoleWriter = console;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>A line for the log file (and the console of a verbose run).</summary>
    public void Info(string line) => Write(line, shown: false);

    /// <summary>A line the person at the console needs: it shows there in every run, and in the log file.</summary>
    public void Notice(string line) => Write(line, shown: true);

    public void Warn(string line) => Write(WarningMark + line, shown: true);

    /// <summary>
    /// A piece of game code threw and was stopped so play goes on. The player sees nothing, but
    /// it is a fault in the game: the line names the code and the exception, and it is counted so
    /// the headless host can refuse a run that had one.
    /// </summary>
    public void Fault(string what, Exception e)
    {
        var at = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        var line = $"{what} failed: {e.GetType().Name}: {e.Message}" + (at.Length > 0 ? $" ({at})" : "");
        lock (_gate) _faults.Add(line);
        Warn(line);
    }

    /// <summary>Every fault logged so far.</summary>
    public IReadOnlyList<string> Faults { get { lock (_gate) return _faults.ToArray(); } }

    public bool Contains(string line) { lock (_gate) return _lines.Contains(line); }

    void Write(string line, bool shown)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_console && (shown || _verbose)) (_consoleWriter ?? Console.Out).WriteLine(line);
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        // a line that comes later (from the preference writer, say) still reaches the console and the lines
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
