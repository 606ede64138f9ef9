using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Device;

/// <summary>The system's clipboard, for text the player takes elsewhere.</summary>
public interface IClipboard
{
    /// <summary>True when the text is on the clipboard.</summary>
    bool Copy(string text, GameLog log);
}

/// <summary>A run with nobody at the screen: nothing is copied, and the log says so.</summary>
public sealed class NoClipboard : IClipboard
{
    public bool Copy(string text, GameLog log)
    {
        log.Notice("not copied, no clipboard in this run");
        return false;
    }
}
