namespace Tumblewick.Services.Retention;

/// <summary>
/// The offline gift's clock: local time now less the local time of the instant 1 January 1970
/// 00:00 UTC, in whole seconds truncated toward zero, so it is Unix time shifted by the change
/// of the zone's offset since 1970 (summer time, for one). It is kept and stored as a 32-bit
/// count, as it always was. A 32-bit count of seconds passes its largest value in January
/// 2038; the count wraps around then, and differences are taken around the wrap, so a wait
/// that spans the wrap still comes out right (any wait shorter than 68 years does).
/// </summary>
public static class OfflineClock
{
    public static int Reading(DateTimeOffset now, TimeZoneInfo zone)
    {
        var localNow = TimeZoneInfo.ConvertTime(now, zone).DateTime;
        var localEpoch = TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch, zone).DateTime;
        long seconds = (localNow - localEpoch).Ticks / TimeSpan.TicksPerSecond; // truncates toward zero
        return unchecked((int)seconds);
    }

    /// <summary>Seconds from one reading to a later one, across the 2038 wrap as well.</summary>
    public static int Since(int last, int now) => unchecked(now - last);
}
