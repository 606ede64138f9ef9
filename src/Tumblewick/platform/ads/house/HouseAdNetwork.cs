using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// The desktop's advert network: house adverts for the publisher's own games, fetched from the
/// publisher's server (GET /ads/interstitial and /ads/rewarded, 204 when there is none to give)
/// and shown on a screen the game draws. Like a phone's network it loads after a moment and
/// raises every event on a worker thread. It fails to load with no network or no server.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IDisposable, Time.IWorksInBackground
{
    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(5);

    readonly GameLog _log;
    readonly Uri _server;
    readonly HouseRewardedVideo _video;
    volatile bool _ready;

    internal HouseAdLoader Loader { get; }
    internal EventPump Events { get; }
    internal bool Ready => _ready;
    int _loading;

    /// <summary>A load on its way, or an event not yet handed out.</summary>
    public bool Busy => Volatile.Read(ref _loading) > 0 || Events.Waiting > 0;

    /// <summary>Counts a load from its start until its outcome is raised or kept.</summary>
    internal void LoadStarted() => Interlocked.Increment(ref _loading);
    internal void LoadEnded() => Interlocked.Decrement(ref _loading);

    /// <summary>Where the adverts are drawn; the game sets it when it builds its screens.</summary>
    public IAdScreen? Screen { get; set; }

    /// <param name="server">the publisher's server</param>
    /// <param name="reachable">whether the device has a network now</param>
    /// <param name="loadDelay">the moment a load takes before it asks the server (a second by default; none in checks)</param>
    /// <param name="timeLimit">the time limit of each exchange with the server</param>
    public HouseAdNetwork(Uri server, Func<bool> reachable, GameLog log, TimeSpan? loadDelay = null, TimeSpan? timeLimit = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        _server = new Uri(server.AbsoluteUri.TrimEnd('/') + "/");
        Loader = new HouseAdLoader(_server, reachable, loadDelay ?? DefaultLoadDelay, timeLimit ?? DefaultTimeLimit, handler);
        Events = new EventPump(log);
        _video = new HouseRewardedVideo(this);
    }

    public void Initialize(string appId)
    {
        if (_ready) return;
        _ready = true;
        _log.Info($"adverts: house adverts from {_server} for {appId}");
    }

    public IRewardedVideoAd RewardedVideo => _video;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    /// <summary>Shows an advert on the screen; with no screen to show it on, it closes at once.</summary>
    internal void Present(Action<IAdScreen> show, Action closed)
    {
        if (Screen is { } screen) show(screen);
        else
        {
            _log.Warn("adverts: no screen to show an advert on; it closes at once");
            closed();
        }
    }

    /// <summary>Hands out the events already raised (a second at most), then lets the server connection go.</summary>
    public void Dispose()
    {
        Events.Drain(TimeSpan.FromSeconds(1));
        Loader.Dispose();
    }
}
