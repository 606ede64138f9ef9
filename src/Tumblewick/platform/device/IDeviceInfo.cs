namespace Tumblewick.Platform.Device;

/// <summary>What the game asks of the device: platform, language, network.</summary>
public interface IDeviceInfo
{
    bool IsAndroid { get; }
    /// <summary>The developers' own machine (the desktop window), where the phone's keys are tried out too.</summary>
    bool IsDevelopmentHost { get; }
    string Language { get; }
    bool NetworkReachable { get; }
    string NetworkCountry { get; }
    string AppVersion { get; }
}

public sealed class DeviceInfo : IDeviceInfo
{
    public bool IsAndroid { get; init; } = true;
    public bool IsDevelopmentHost { get; init; }
    public string Language { get; init; } = "English";
    public bool NetworkReachable { get; set; } = true;
    public string NetworkCountry { get; init; } = "";
    public string AppVersion { get; init; } = typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}

/// <summary>The device's clock and its time-zone rules; tests set them where the time of day matters.</summary>
public sealed class DeviceClock
{
    readonly Func<DateTimeOffset> _now;

    public DeviceClock(Func<DateTimeOffset>? now = null, TimeZoneInfo? zone = null)
    {
        _now = now ?? (() => DateTimeOffset.Now);
        Zone = zone ?? TimeZoneInfo.Local;
    }

    public DateTimeOffset Now => _now();
    public TimeZoneInfo Zone { get; }
}
