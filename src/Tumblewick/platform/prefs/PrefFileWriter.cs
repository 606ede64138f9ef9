namespace Tumblewick.Platform.Prefs;

/// <summary>
/// Writes the preference file away from the game's frame: the store hands over the bytes of
/// each save and one background writer puts the newest on disk, in order, never two at once.
/// Saves that come faster than the disk are folded into the newest, which holds all of them.
/// Each write is durable: a temporary file, flushed to disk, renamed over the old one, so a
/// kill at any moment leaves either the old file or the new one, never half of one, and the
/// file on disk never goes back to an older save.
/// </summary>
public sealed class PrefFileWriter
{
    readonly string _path;
    readonly Action<string, byte[]> _write;
    readonly Action<Exception?> _done;
    readonly object _gate = new();
    byte[]? _pending;
    bool _writing;

    /// <param name="path">the file to write</param>
    /// <param name="write">puts bytes in the file; the durable replace unless a check stands in</param>
    /// <param name="done">told after each write: null when it worked, else what went wrong</param>
    public PrefFileWriter(string path, Action<string, byte[]>? write, Action<Exception?> done)
    {
        _path = path;
        _write = write ?? ReplaceDurably;
        _done = done;
    }

    /// <summary>Hands over a save; returns at once.</summary>
    public void Queue(byte[] bytes)
    {
        lock (_gate)
        {
            _pending = bytes;
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteAll(), null);
    }

    /// <summary>Waits until every save handed over so far is on disk (or has failed).</summary>
    public void WaitForWrites()
    {
        lock (_gate)
            while (_writing) Monitor.Wait(_gate);
    }

    void WriteAll()
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                bytes = _pending;
                _pending = null;
            }
            Exception? failure = null;
            try { _write(_path, bytes); }
            catch (Exception e) { failure = e; }
            try { _done(failure); }
            catch (Exception) { /* a report that fails must not stop the writer */ }
        }
    }

    /// <summary>A temporary file, flushed to disk, renamed over the old one.</summary>
    public static void ReplaceDurably(string path, byte[] bytes) =>
        ReplaceDurably(path, bytes, temp => new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None));

    /// <param name="create">opens the temporary file for writing (a check watches what is done to it)</param>
    public static void ReplaceDurably(string path, byte[] bytes, Func<string, FileStream> create)
    {
        var temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var fs = create(temp))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
