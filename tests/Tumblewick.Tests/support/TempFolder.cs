namespace Tumblewick.Tests;

/// <summary>
/// Folders of the checks under the system's temporary folder. Each belongs to the check or
/// fixture that made it and goes when that ends (the test host never reaches the process's
/// exit, so nothing is left for then).
/// </summary>
static class TempFolder
{
    /// <summary>A new empty folder, removed when the returned handle is disposed.</summary>
    public static TempDir Make(string kind) => new(MakeKept(kind));

    /// <summary>A new empty folder for an owner that removes it itself.</summary>
    public static string MakeKept(string kind)
    {
        var d = Path.Combine(Path.GetTempPath(), $"tumblewick-{kind}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public static void Delete(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A check's own folder: a path wherever a path is asked for, removed with everything in it on disposal.</summary>
sealed class TempDir(string path) : IDisposable
{
    public string Path { get; } = path;

    public static implicit operator string(TempDir dir) => dir.Path;

    public override string ToString() => Path;

    public void Dispose() => TempFolder.Delete(Path);
}
