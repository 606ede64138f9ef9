namespace Tumblewick.Tests;

/// <summary>
/// A temporary folder that a check makes and removes itself when it ends, with `using`: the sweep
/// at the end of the run may never come, as the test host can be stopped before it runs.
/// </summary>
sealed class OwnFolder : IDisposable
{
    public string Path { get; }

    public OwnFolder(string kind)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tumblewick-{kind}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
