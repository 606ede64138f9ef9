using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumblewick.Setup;

/// <summary>
/// The device clock set from the command line, so a person can try a long absence: a date and
/// time ("2038-01-19T03:00", local unless it names its offset or ends in Z) or an offset from
/// now ("+40m", "-2h", "+3d", "+1d12h"; units s, m, h, d). Either way the clock then runs on
/// in real time from there.
/// </summary>
public static partial class ClockOption
{
    [GeneratedRegex(@"^[+-](\d{1,9}[smhd])+$")]
    private static partial Regex OffsetForm();

    [GeneratedRegex(@"(\d+)([smhd])")]
    private static partial Regex OffsetPart();

    public static Func<DateTimeOffset> Parse(string text) => Parse(text, DateTimeOffset.Now);

    /// <summary>The clock for the option, set against <paramref name="realNow"/>; a bad value throws a message that says what is wanted.</summary>
    public static Func<DateTimeOffset> Parse(string text, DateTimeOffset realNow)
    {
        var shift = Shift(text.Trim(), realNow)
                    ?? throw new ArgumentException($"--clock wants a date and time such as 2026-06-01T12:00 or an offset such as +40m, not \"{text}\"");
        return () => DateTimeOffset.Now + shift;
    }

    static TimeSpan? Shift(string text, DateTimeOffset realNow)
    {
        try
        {
            if (OffsetForm().IsMatch(text))
            {
                var total = TimeSpan.Zero;
                foreach (Match m in OffsetPart().Matches(text))
                {
                    long n = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    total += m.Groups[2].Value switch { "s" => TimeSpan.FromSeconds(n), "m" => TimeSpan.FromMinutes(n), "h" => TimeSpan.FromHours(n), _ => TimeSpan.FromDays(n) };
                }
                var shift = text[0] == '-' ? -total : total;
                _ = realNow + shift; // a shift past the calendar's ends is refused here, not at the first tick
                return shift;
            }
            if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at))
                return at - realNow;
        }
        catch (Exception e) when (e is OverflowException or ArgumentOutOfRangeException) { }
        return null;
    }
}
