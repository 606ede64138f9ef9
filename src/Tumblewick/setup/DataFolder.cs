namespace Tumblewick.Setup;

/// <summary>
/// Whether the data folder can hold the player's progress, decided once at start:
/// - a folder that exists or can be made: used;
/// - a name that is empty, or a path that is a file: refused with a clear message and the game
///   does not start, because the player gave a wrong path (a typo, arguments swapped) and must
///   give another; making a folder there would mean moving a file the player owns;
/// - a folder that cannot be made (a read-only disk, no permission): the game plays on without
///   saving and says so on screen, since the machine, not the path, is at fault and play is
///   still worth having.
/// A preference file inside that cannot be read is the preference store's own case: it also
/// plays on without saving, leaving the file untouched.
/// </summary>
public static class DataFolder
{
    /// <summary>Throws <see cref="DataFolderException"/> for a path that cannot be a data folder at all; the window asks before it opens.</summary>
    public static void Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DataFolderException("the data folder has an empty name; give --data a folder");
        if (File.Exists(path)) throw new DataFolderException($"the data folder {path} is a file, not a folder; give --data another folder");
    }

    /// <summary>The folder made ready for use, or null with the reason it cannot be used for saving.</summary>
    public static string? Prepare(string path, out string? notSaving)
    {
        notSaving = null;
        Check(path);
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            notSaving = $"the data folder {path} cannot be made ({e.Message})";
            return null;
        }
    }
}

/// <summary>The data folder cannot be used at all: the game says why and does not start.</summary>
public sealed class DataFolderException(string message) : Exception(message);
