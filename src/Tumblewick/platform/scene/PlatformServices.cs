using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Net;
using Tumblewick.Platform.Notifications;

namespace Tumblewick.Platform.Scene;

/// <summary>The outside services a host gives the game: real ones on the desktop, fakes in tests.</summary>
public sealed class PlatformServices
{
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public IDeviceInfo Device { get; init; } = new DeviceInfo();
    public DeviceClock Clock { get; init; } = new();
    public ISystemShell Shell { get; init; } = new NoShell();
    public DisplaySettings Display { get; init; } = new();
    /// <summary>Which other apps can be launched on the device.</summary>
    public IInstalledApps Apps { get; init; } = new InstalledAppList();
    public IAdNetwork Adverts { get; init; } = new NoAdNetwork();
    public ILocalNotifications Notifications { get; init; } = new FileNotificationScheduler(null, new DeviceClock(), new LoggedNotifier(_ => { }), _ => { });
    /// <summary>HTTP to the outside; by default no request leaves the program.</summary>
    public WebClient Web { get; init; } = new(online: false, new DeviceInfo());
    /// <summary>The publisher's server, without a trailing "/": the catalogue and the store pages are under it. The host sets it.</summary>
    public string Server { get; init; } = "";
    /// <summary>The app's persistent data folder; null when the run cannot keep files.</summary>
    public string? DataFolder { get; init; }
    public IClipboard Clipboard { get; init; } = new NoClipboard();
}
