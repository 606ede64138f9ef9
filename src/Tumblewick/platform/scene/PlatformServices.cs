using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Net;
using Tumblewick.Platform.Notifications;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Scene;

/// <summary>The outside services a host gives the game: real ones on the desktop, fakes in tests.</summary>
public sealed class PlatformServices
{
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public IDeviceInfo Device { get; init; } = new DeviceInfo();
    public DeviceClock Clock { get; init; } = new();
    /// <summary>Work from other threads (web answers, advert events), run by the scene once per frame.</summary>
    public MainLoopQueue MainLoop { get; init; } = new();
    /// <summary>The publisher's server: the reward check's host and the games service.</summary>
    public Uri Server { get; init; } = new("http://127.0.0.1:33364");
    /// <summary>Web exchanges, each with a time limit; their answers come back through <see cref="MainLoop"/>.</summary>
    public WebRequests Web { get => _web ??= new WebRequests(MainLoop); init => _web = value; }
    public IGamesService Games { get => _games ??= new ServerGamesService(Web, Server); init => _games = value; }

    WebRequests? _web;
    IGamesService? _games;
    public ISystemShell Shell { get; init; } = new NoShell();
    public DisplaySettings Display { get; init; } = new();
    /// <summary>Which other apps can be launched on the device.</summary>
    public IInstalledApps Apps { get; init; } = new InstalledAppList();
    public IAdNetwork Adverts { get; init; } = new NoAdNetwork();
    public ILocalNotifications Notifications { get; init; } = new FileNotificationScheduler(null, new DeviceClock(), new LoggedNotifier(_ => { }), _ => { });
}
