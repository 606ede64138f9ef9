using System.ComponentModel;
using System.Diagnostics;
using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Device;

/// <summary>
/// Opens web addresses in the desktop's browser: the system's opener program is started with the
/// address as its one argument, never through a shell, so nothing in an address can run as a
/// command. Any other kind of address is refused.
/// </summary>
public sealed class DesktopShell : ISystemShell
{
    readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; checks pass their own to see what would run.</param>
    public DesktopShell(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    /// <summary>The system's "no such file or directory", as a start of a program that is not there reports it.</summary>
    const int NoSuchFile = 2;

    public bool NoOpener { get; private set; }

    public bool OpenAddress(string address, GameLog log)
    {
        if (!WebAddress.IsWeb(address, out var uri))
        {
            log.Warn($"not opening \"{address}\": only http and https addresses are opened");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            if (!_start(info)) throw new InvalidOperationException("the opener did not start");
            log.Notice($"opened in the browser: {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // the opener itself is not installed (no such file): the game says so on screen, once
            if (e is Win32Exception { NativeErrorCode: NoSuchFile }) NoOpener = true;
            log.Warn($"could not open {uri.AbsoluteUri} with {Opener}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program that opens an address with the user's browser on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
