using System.Text.Json;
using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Prefs;

/// <summary>
/// The preference store: integers and strings by key, saved as one JSON file in the data folder.
/// A save takes the values at once and a background writer puts them on disk (see
/// <see cref="PrefFileWriter"/>), so a save never holds up a frame; <see cref="WaitForWrites"/>
/// waits for the disk, as quitting does.
///
/// Changes only mark the store; the game writes it at one fixed point, the end of each frame
/// (and on quitting and losing focus), so whatever a frame changed is on its way to disk when
/// the frame ends, and a frame that changed nothing writes nothing.
///
/// A damaged file loses nothing that can still be read (see <see cref="PrefFileReader"/>): each
/// fault is logged by key, the file as found is copied aside, and the mended store is written
/// back. A file that cannot be read at all (no permission) is left exactly as it is and the run
/// goes on without saving, so progress in it is never written over.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";

    /// <summary>A preference file larger than this is no file of ours (ours are a few hundred bytes); it is set aside unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, string> _strings = new();
    readonly string? _path;
    readonly GameLog _log;
    readonly PrefFileWriter? _writer;
    string? _notSaving;
    volatile string? _lastWriteFailure;

    /// <param name="folder">the data folder; null keeps the store in memory only</param>
    /// <param name="writeFile">puts a save on disk; the durable replace unless a check stands in</param>
    public PrefStore(string? folder, GameLog log, Action<string, byte[]>? writeFile = null)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        _writer = new PrefFileWriter(_path, writeFile, WriteDone);
        Load();
    }

    /// <summary>A store that keeps values for this run only, because the data folder cannot be used.</summary>
    public static PrefStore Unsaved(GameLog log, string reason)
    {
        var store = new PrefStore(null, log) { _notSaving = reason };
        log.Warn($"progress will not be saved: {reason}");
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Why progress is not being saved right now, or null while it is. Shown to the player.</summary>
    public string? NotSavingBecause => _notSaving ?? _lastWriteFailure;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>True while a change has not yet been handed to the writer.</summary>
    public bool HasChanges { get; private set; }

    /// <summary>A key holds one kind of value: writing an int replaces a string of that name.</summary>
    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        HasChanges = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        HasChanges = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) HasChanges = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        HasChanges = true;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>
    /// When anything changed since the last save, takes the values as they are now and hands
    /// them to the writer; returns without waiting for the disk. The scene calls it at the end of
    /// every frame, on quitting and on losing focus; game code only changes values.
    /// </summary>
    public void Save()
    {
        // a write that failed is tried again at the next save, until the disk takes it
        if (!HasChanges && _lastWriteFailure is null) return;
        HasChanges = false;
        Write();
    }

    void Write()
    {
        if (_writer is null || _notSaving is not null) return;
        _writer.Queue(Snapshot());
    }

    /// <summary>Waits until every save so far is on disk (or has failed and been logged).</summary>
    public void WaitForWrites() => _writer?.WaitForWrites();

    /// <summary>The file's bytes for the values as they are now, keys in order so equal stores give equal files.</summary>
    byte[] Snapshot()
    {
        var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // On the writer's thread.
    void WriteDone(Exception? failure)
    {
        if (failure is null)
        {
            if (_lastWriteFailure is not null) _log.Notice($"preferences are saved to {_path} again");
            _lastWriteFailure = null;
            return;
        }
        var line = $"preferences could not be saved to {_path}: {failure.Message}";
        if (_lastWriteFailure != line) _log.Warn(line);
        _lastWriteFailure = line;
    }

    void Load()
    {
        var path = _path!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
                return;
            }
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                var aside = SetAside(path, move: true);
                _log.Warn($"preferences in {path} are {size} bytes, far more than a store of ours; " +
                          (aside is null ? "the file could not be moved aside, so this run does not save" : $"kept aside as {aside}, starting fresh"));
                if (aside is null) _notSaving = $"{path} is too large to read and cannot be moved aside";
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notSaving = $"preferences in {path} cannot be read ({e.Message}); the file is left as it is";
            _log.Warn($"progress will not be saved: {_notSaving}");
            return;
        }

        var read = PrefFileReader.Read(bytes);
        foreach (var v in read.Values)
        {
            if (HasKey(v.Key) && (v.Int is not null ? _strings.ContainsKey(v.Key) : _ints.ContainsKey(v.Key)))
                read.Problems.Add($"\"{v.Key}\" is both a number and text; the one read last is kept");
            if (v.Int is { } n) SetInt(v.Key, n);
            else SetString(v.Key, v.Text!);
        }
        HasChanges = false; // what was read is what the file holds
        if (read.Problems.Count == 0) return;

        foreach (var p in read.Problems) _log.Warn($"preferences in {path}: {p}");
        var copy = SetAside(path, move: false);
        if (copy is null)
        {
            // Without a copy of the file as found, writing the mended store would lose what could not be read.
            _notSaving = $"preferences in {path} are damaged and no copy of them can be made; the file is left as it is";
            _log.Warn($"progress will not be saved: {_notSaving}");
            return;
        }
        _log.Warn($"preferences in {path}: read {_ints.Count + _strings.Count} values; the file as found is kept aside as {copy}");
        Write();
    }

    /// <summary>Copies (or moves) the file as found to a new name beside it; null when that cannot be done.</summary>
    string? SetAside(string path, bool move)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!, $"prefs.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}.json");
        try
        {
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences in {path} could not be kept aside as {aside}: {e.Message}");
            return null;
        }
    }
}
