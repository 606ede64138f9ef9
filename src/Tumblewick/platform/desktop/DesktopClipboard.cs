using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The desktop's clipboard. On Linux the desktop's own tools hold the text best (it stays on the
/// clipboard after the game closes): Wayland's wl-copy, then xclip, then xsel, whichever is
/// installed, each started with its arguments as a list and the text on its input, never through
/// a shell. Without them the window's SDL library puts the text on the clipboard itself.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(3);

    static readonly (string Program, string[] Arguments)[] LinuxTools =
    [
        ("wl-copy", []),
        ("xclip", ["-selection", "clipboard"]),
        ("xsel", ["--clipboard", "--input"]),
    ];

    readonly string? _searchPath;
    readonly bool _sdl;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetClipboardText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetError();

    /// <param name="searchPath">the folders to look for the tools in (PATH by default)</param>
    /// <param name="sdl">whether SDL's clipboard is the last way to try</param>
    public DesktopClipboard(string? searchPath = null, bool sdl = true)
    {
        _searchPath = searchPath;
        _sdl = sdl;
    }

    public bool Copy(string text, GameLog log)
    {
        var tried = new List<string>();
        if (OperatingSystem.IsLinux())
            foreach (var (program, arguments) in LinuxTools)
            {
                if (Find(program) is not { } path) continue;
                if (RunTool(path, arguments, text, out var why))
                {
                    log.Notice($"copied to the clipboard with {program}");
                    return true;
                }
                tried.Add($"{program} {why}");
            }
        if (_sdl)
        {
            if (CopyWithSdl(text, out var why))
            {
                log.Notice("copied to the clipboard");
                return true;
            }
            tried.Add(why);
        }
        log.Warn($"could not copy to the clipboard: {(tried.Count > 0 ? string.Join("; ", tried) : "no clipboard tool was found")}");
        return false;
    }

    string? Find(string program)
    {
        var folders = (_searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static bool RunTool(string path, string[] arguments, string text, out string why)
    {
        why = "";
        // the tool's own messages go to the console; only its input is ours
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                why = "did not start";
                return false;
            }
            try
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // the tool stopped reading and went: its exit code tells why
            }
            if (!process.WaitForExit(ToolLimit))
            {
                why = "did not finish";
                try { process.Kill(); } catch (InvalidOperationException) { }
                return false;
            }
            if (process.ExitCode == 0) return true;
            why = $"failed with exit code {process.ExitCode}";
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            why = $"cannot be run ({e.Message})";
            return false;
        }
    }

    static bool CopyWithSdl(string text, out string why)
    {
        if (!SdlPointerWatch.TryLoadLibrary(out var library) || !NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out var set))
        {
            why = "SDL's clipboard is not available";
            return false;
        }
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            if (Marshal.GetDelegateForFunctionPointer<SetClipboardText>(set)(utf8) == 0)
            {
                why = "";
                return true;
            }
            why = "SDL's clipboard refused the text";
            if (NativeLibrary.TryGetExport(library, "SDL_GetError", out var error) &&
                Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<GetError>(error)()) is { Length: > 0 } said)
                why += $" ({said})";
            return false;
        }
        finally { Marshal.FreeCoTaskMem(utf8); }
    }
}
