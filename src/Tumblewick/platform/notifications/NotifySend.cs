using System.ComponentModel;
using System.Diagnostics;

namespace Tumblewick.Platform.Notifications;

/// <summary>
/// Shows notifications through the desktop's notification service with notify-send. The texts
/// go to it as separate arguments after "--", never through a shell, so no text can become an
/// option or a command. Without notify-send, or without a service answering it, the log is
/// told once and later notifications are skipped.
/// </summary>
public sealed class NotifySend(Action<string> log, string program = NotifySend.DefaultProgram, string appName = "Tumblewick") : IDesktopNotifier
{
    public const string DefaultProgram = "notify-send";

    int _silenced; // 1 once the log has been told that nothing can be shown

    public static ProcessStartInfo StartInfo(PendingNotification n, string program, string appName)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add("--app-name=" + appName);
        info.ArgumentList.Add("--urgency=normal");
        info.ArgumentList.Add(n.Silent ? "--hint=boolean:suppress-sound:true" : "--hint=string:sound-name:message-new-instant");
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(n.Title);
        info.ArgumentList.Add(n.Body);
        return info;
    }

    public void Show(PendingNotification n)
    {
        if (Volatile.Read(ref _silenced) == 1) return;
        Process? process;
        try { process = Process.Start(StartInfo(n, program, appName)); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            GiveUp($"{program} cannot be run ({e.Message})");
            return;
        }
        if (process is null) return;
        // The window does not wait for the desktop: the result is read when the program ends.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            string error = process.StandardError.ReadToEnd().Trim();
            if (process.ExitCode != 0) GiveUp($"{program} failed with exit code {process.ExitCode}" + (error.Length > 0 ? $": {error}" : ""));
            process.Dispose();
        };
    }

    void GiveUp(string why)
    {
        if (Interlocked.Exchange(ref _silenced, 1) == 0)
            log($"desktop notifications: {why}; notifications are not shown on the desktop");
    }
}
