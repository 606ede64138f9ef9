/*
 * Prints what NotificationFile reads from the data folder as one line per reminder, earliest
 * first, with warnings kept apart on the error writer. Each due time is shown in the clock's zone,
 * beside the time left or passed that When and Span put into words.
 */
using System.Globalization;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Notifications;

namespace Tumblewick.Services.Retention;

/// <summary>The "reminders" verb: every reminder waiting in a data folder, with when it falls due and its texts.</summary>
public static class ReminderList
{
    public static int Run(string dataFolder, DeviceClock clock, TextWriter output, TextWriter errors)
    {
        var path = NotificationFile.PathIn(dataFolder);
        var list = NotificationFile.Read(path, line => errors.WriteLine("WARNING: " + line));
        // Read once, so every line and the closing check measure from the same instant.
        var now = clock.Now;
        if (list.Count == 0)
        {
            output.WriteLine($"no reminders pending in {path}");
            return 0;
        }
        output.WriteLine($"{list.Count} reminder{(list.Count == 1 ? "" : "s")} pending in {path}:");
        foreach (var n in list.OrderBy(n => n.Due))
        {
            var due = TimeZoneInfo.ConvertTime(n.Due, clock.Zone);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {due:yyyy-MM-dd HH:mm:ss zzz}  {When(n.Due - now),-14}  \"{n.Title}\" \"{n.Body}\""));
        }
        if (list.Any(n => n.Due <= now)) output.WriteLine("reminders already due are shown in the game at its next start");
        return 0;
    }

    /// <summary>
    /// A reminder due at exactly this moment reads "0s ago", which agrees with Run's Due &lt;= now.
    /// </summary>
    static string When(TimeSpan left) => left > TimeSpan.Zero ? "in " + Span(left) : Span(-left) + " ago";

    /// <summary>
    /// Hours are not split into days: 1 day 2 h 5 min gives "26h 5m", and 90 s gives "1m 30s".
    /// </summary>
    static string Span(TimeSpan t) =>
        t.TotalHours >= 1 ? $"{(int)t.TotalHours}h {t.Minutes}m" : t.TotalMinutes >= 1 ? $"{t.Minutes}m {t.Seconds}s" : $"{t.Seconds}s";
}
