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
    /// <summary>
    /// The publisher's server: the games service, the reward check's host, the more-games
    /// catalogue and the store pages. The host sets it.
    /// </summary>
    public Uri Server { get; init; } = new("http://127.0.0.1:33364");
    /// <summary>The server's address as text without a trailing "/", for the paths under it.</summary>
    public string ServerRoot => Server.AbsoluteUri.TrimEnd('/');
    /// <summary>
    /// The app store's web address, where every game's page and the publisher's page are: the
    /// store button, the more-games icons and the share text all use it. Null: the publisher's
    /// server, which serves a stand-in page for every game.
    /// </summary>
    public Uri? Store { get; init; }
    /// <summary>The store's address as text without a trailing "/".</summary>
    public string StoreRoot => (Store ?? Server).AbsoluteUri.TrimEnd('/');
    /// <summary>Web exchanges, each with a time limit; their answers come back through <see cref="MainLoop"/>.</summary>
    public WebRequests Http { get => _http ??= new WebRequests(MainLoop); init => _http = value; }
    public IGamesService Games { get => _games ??= new ServerGamesService(Http, Server); init => _games = value; }

    WebRequests? _http;
    IGamesService? _games;
    public ISystemShell Shell { get; init; } = new NoShell();
    public DisplaySettings Display { get; init; } = new();
    /// <summary>Which other apps can be launched on the device.</summary>
    public IInstalledApps Apps { get; init; } = new InstalledAppList();
    public IAdNetwork Adverts { get; init; } = new NoAdNetwork();
    public ILocalNotifications Notifications { get; init; } = new FileNotificationScheduler(null, new DeviceClock(), new LoggedNotifier(_ => { }), _ => { });
    /// <summary>Documents and pictures fetched over the same exchanges; by default no request leaves the program.</summary>
    public WebClient Web { get => _web ??= new WebClient(online: false, Device, Http); init => _web = value; }
    WebClient? _web;
    /// <summary>The app's persistent data folder; null when the run cannot keep files.</summary>
    public string? DataFolder { get; init; }
    public IClipboard Clipboard { get; init; } = new NoClipboard();
}
