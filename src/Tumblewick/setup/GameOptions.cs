using System.Numerics;
using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Notifications;

namespace Tumblewick.Setup;

/// <summary>How a run of the game is set up: where it keeps its data and what the device reports.</summary>
public sealed record GameOptions
{
    /// <summary>The data folder (preferences, log); on Linux ~/.local/share/Tumblewick by default.</summary>
    public string? DataFolder { get; init; }
    /// <summary>A folder of stage templates to play instead of the shipped ones.</summary>
    public string? StageFolder { get; init; }
    public string Language { get; init; } = "English";
    public string NetworkCountry { get; init; } = "";
    public bool NetworkReachable { get; init; } = true;
    public bool IsAndroid { get; init; } = true;
    /// <summary>The desktop window: the phone's back key is tried out there (as Escape).</summary>
    public bool IsDevelopmentHost { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1080, 2340);
    public int Seed { get; init; } = 20261222;
    public bool LogToConsole { get; init; } = true;
    /// <summary>Every log line on the console too, not only the warnings and the lines a player needs.</summary>
    public bool Verbose { get; init; }
    /// <summary>Where the console's lines go; standard output unless a check reads them.</summary>
    public TextWriter? Console { get; init; }
    /// <summary>
    /// Game code that throws is stopped and logged so play goes on. Headless runs are checks, so
    /// by default a run that logged such a fault fails when it is disposed; a check that breaks
    /// the game on purpose says so here.
    /// </summary>
    public bool FaultsAllowed { get; init; }
    public IAudioOutput? Audio { get; init; }
    /// <summary>Warnings found while reading the options (the settings file), written into the game's log at start.</summary>
    public IReadOnlyList<string> Notes { get; init; } = Array.Empty<string>();
    /// <summary>The device clock; the real one unless a check sets the time.</summary>
    public Func<DateTimeOffset>? Now { get; init; }
    /// <summary>Opens outside pages; by default nothing is opened (a headless run has no browser).</summary>
    public ISystemShell? Shell { get; init; }
    /// <summary>The package identifiers of the apps installed on the device (the settings file's "installed" list).</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = Array.Empty<string>();
    /// <summary>What the game asks of the display; by default one of the scene's own. The window passes the one it paces by.</summary>
    public DisplaySettings? Display { get; init; }
    /// <summary>Answers which apps are installed; by default from <see cref="InstalledApps"/>. Checks pass a failing one.</summary>
    public IInstalledApps? Apps { get; init; }
    /// <summary>
    /// Every start passes through the intro's 2.3 s title before play. Checks and tools skip the
    /// title (its end steps follow at once, so play starts straight away); the window plays it,
    /// and so do the intro's own checks.
    /// </summary>
    public bool SkipIntro { get; init; } = true;
    /// <summary>
    /// Makes the advert network from the device and the log. By default there is none (every
    /// load fails); the window makes the house network of <see cref="Server"/>.
    /// </summary>
    public Func<IDeviceInfo, GameLog, IAdNetwork>? Adverts { get; init; }
    /// <summary>The desktop's notification service for notifications that fall due; by default they are only logged.</summary>
    public IDesktopNotifier? Notifier { get; init; }
    /// <summary>The publisher's server (--server): the games service, the host of the reward check, the house adverts in the window, the more-games catalogue and its pictures, the store pages.</summary>
    public Uri Server { get; init; } = DefaultServer;
    /// <summary>How long any one web exchange may take before it counts as failed.</summary>
    public TimeSpan ServerTimeLimit { get; init; } = Platform.Net.WebRequests.DefaultLimit;
    /// <summary>The clock that web exchanges' time limits count on; the real one unless a check moves time itself.</summary>
    public TimeProvider? WebClock { get; init; }

    public static readonly Uri DefaultServer = new("http://127.0.0.1:33364");
    /// <summary>The app store's web address (the game's page, the other games' pages); null: the server's stand-in pages.</summary>
    public Uri? Store { get; init; }
    /// <summary>
    /// Whether the more-games catalogue and its pictures are fetched over HTTP. The window does;
    /// headless checks and tools do not unless they say so, as with the adverts, so no check
    /// hangs on whatever runs on this machine's ports.
    /// </summary>
    public bool Web { get; init; }
    /// <summary>A replay code to play once play has started (--replay).</summary>
    public string? Replay { get; init; }
    /// <summary>The system's clipboard; by default nothing is copied.</summary>
    public IClipboard? Clipboard { get; init; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tumblewick");

    internal DeviceInfo Device() => new()
    {
        IsAndroid = IsAndroid,
        IsDevelopmentHost = IsDevelopmentHost,
        Language = Language,
        NetworkCountry = NetworkCountry,
        NetworkReachable = NetworkReachable,
    };
}
