using Microsoft.AspNetCore.Builder;
using Tumblewick.Platform.Ads;
using Tumblewick.Platform.Ads.House;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Server.Hosting;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The publisher's real server on a free port of 127.0.0.1, in this process, over a fresh data folder.</summary>
sealed class AdvertServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly string _folder = TempFolder.MakeKept("server");

    public Uri Address { get; }

    public AdvertServer(int fillPercent = 100)
    {
        _app = ServerApp.Build(new ServerOptions { Port = 0, DataFolder = _folder, LogToConsole = false, FillPercent = fillPercent });
        _app.StartAsync().GetAwaiter().GetResult();
        Address = ServerApp.ListeningAddress(_app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        TempFolder.Delete(_folder);
    }
}

/// <summary>One server for every case of a test class that only reads adverts from it.</summary>
public sealed class SharedAdvertServer : IAsyncLifetime
{
    internal AdvertServer Server { get; private set; } = null!;
    public Task InitializeAsync() { Server = new AdvertServer(); return Task.CompletedTask; }
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

static class Adverts
{
    /// <summary>The game's options with the house adverts of this server, loading without the usual moment's wait.</summary>
    public static GameOptions House(Uri server, GameOptions? options = null, TimeSpan? timeLimit = null, HttpMessageHandler? handler = null) =>
        (options ?? new GameOptions()) with
        {
            Adverts = (device, log) => new HouseAdNetwork(server, () => device.NetworkReachable, log, TimeSpan.Zero, timeLimit, handler),
        };

}

/// <summary>
/// An advert network the check drives by hand: it says what was asked of it, and the check
/// decides when a load succeeds or fails and when a video is rewarded or closed. Every event is
/// raised on a worker thread, as a phone's network may do.
/// </summary>
sealed class FakeAdNetwork : IAdNetwork
{
    public readonly List<string> Initialized = new();
    public readonly FakeVideo Video = new();
    public readonly List<FakeInterstitial> Interstitials = new();

    public FakeInterstitial? Current => Interstitials.LastOrDefault();

    public void Initialize(string appId) => Initialized.Add(appId);
    public IRewardedVideoAd RewardedVideo => Video;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial();
        Interstitials.Add(ad);
        return ad;
    }

    /// <summary>Runs on another thread and waits for it, so the event is raised before the check goes on.</summary>
    public static void OnWorker(Action raise) => Task.Run(raise).Wait();
}

sealed class FakeInterstitial : IInterstitialAd
{
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public int Loads, Shows;
    public bool Ready, Destroyed;

    public void LoadAd(AdRequest request) => Loads++;
    public bool IsLoaded() => Ready && !Destroyed;
    public void Show()
    {
        Shows++;
        Ready = false;
    }
    public void Destroy() => Destroyed = true;

    public int ClosedHandlers => OnAdClosed?.GetInvocationList().Length ?? 0;
    public int FailedHandlers => OnAdFailedToLoad?.GetInvocationList().Length ?? 0;

    public void Fail(string message) => FakeAdNetwork.OnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
    public void Close() => FakeAdNetwork.OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
}

sealed class FakeVideo : IRewardedVideoAd
{
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public int Shows;
    public bool Ready;
    /// <summary>When each load was asked for, by the clock the check gives.</summary>
    public readonly List<double> Loads = new();
    public Func<double> Clock = () => 0;
    /// <summary>Every load fails at once, with this message.</summary>
    public string? FailEveryLoad;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        Loads.Add(Clock());
        if (FailEveryLoad is { } why) Fail(why);
    }
    public bool IsLoaded() => Ready;
    public void Show()
    {
        Shows++;
        Ready = false;
    }

    public (int Rewarded, int Closed, int Failed) Handlers => (
        OnAdRewarded?.GetInvocationList().Length ?? 0, OnAdClosed?.GetInvocationList().Length ?? 0, OnAdFailedToLoad?.GetInvocationList().Length ?? 0);

    public void Fail(string message) => FakeAdNetwork.OnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
    public void Reward() => FakeAdNetwork.OnWorker(() => OnAdRewarded?.Invoke(this, new AdReward("balls", 5)));
    public void Close() => FakeAdNetwork.OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
}
