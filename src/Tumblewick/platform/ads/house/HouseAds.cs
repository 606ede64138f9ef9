/*
 * Turns a request for a house advert into a loaded advert and then into the events the game
 * listens to. LoadAd starts a worker that ends with either an advert for Show to take or a failure
 * to raise. Show passes the advert to the network's screen, whose closed callback ends the
 * showing. State, advert and current load are shared between threads, so they change only under
 * Gate, and events are raised after it is released.
 */
namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// What both kinds of house advert share: a load that runs on a worker thread and can be dropped,
/// and the state the game asks about. Loading → loaded → showing → done; a failed load is done
/// too, and the next load starts again. A load asked for while one is on its way, or while an
/// advert waits to be shown, changes nothing.
/// </summary>
abstract class HouseAd(HouseAdNetwork network, string kind)
{
    protected enum State { Idle, Loading, Loaded, Showing, Done, Destroyed }

    protected readonly object Gate = new();
    protected readonly HouseAdNetwork Network = network;
    protected State Now = State.Idle;
    protected HouseAdvert? Advert;
    CancellationTokenSource? _load;

    public bool IsLoaded()
    {
        lock (Gate) return Now == State.Loaded;
    }

    protected void StartLoad()
    {
        CancellationTokenSource load;
        lock (Gate)
        {
            // Done passes, so a closed or failed advert can be loaded again; Destroyed is final.
            // Testing and setting under one lock lets two simultaneous calls start only one load.
            if (Now is State.Loading or State.Loaded or State.Showing or State.Destroyed) return;
            Now = State.Loading;
            load = _load = new CancellationTokenSource();
        }
        // Called before the task is queued, so it precedes the LoadEnded in the task's finally,
        // which runs even for a dropped load.
        Network.LoadStarted();
        _ = Task.Run(async () =>
        {
            try { await Load(load); }
            finally { Network.LoadEnded(); }
        });
    }

    async Task Load(CancellationTokenSource load)
    {
        (HouseAdvert? Advert, string Why) result;
        try { result = Network.Ready ? await Network.Loader.Load(kind, load.Token) : (null, "the advert network was not started"); }
        catch (OperationCanceledException) when (load.IsCancellationRequested) { return; }
        catch (Exception e) { result = (null, $"{e.GetType().Name}: {e.Message}"); }
        lock (Gate)
        {
            // Drop can come after the loader has answered but before this lock; the late result is
            // then discarded and no failure is raised.
            if (load.IsCancellationRequested || Now != State.Loading) return;
            Advert = result.Advert;
            Now = result.Advert is null ? State.Done : State.Loaded;
        }
        if (result.Advert is null) Network.Events.Raise(() => RaiseFailed(result.Why));
    }

    /// <summary>Takes the loaded advert for showing; null when there is none.</summary>
    protected HouseAdvert? TakeForShow()
    {
        lock (Gate)
        {
            if (Now != State.Loaded) return null;
            // Leaving Loaded inside the same lock makes a second Show get null.
            Now = State.Showing;
            return Advert;
        }
    }

    protected void Finished()
    {
        lock (Gate)
            if (Now == State.Showing) Now = State.Done;
    }

    protected void Drop()
    {
        lock (Gate)
        {
            Now = State.Destroyed;
            _load?.Cancel();
        }
    }

    protected bool Destroyed
    {
        get { lock (Gate) return Now == State.Destroyed; }
    }

    protected abstract void RaiseFailed(string why);
}

sealed class HouseInterstitial(HouseAdNetwork network) : HouseAd(network, "interstitial"), IInterstitialAd
{
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => StartLoad();

    public void Show()
    {
        if (TakeForShow() is not { } advert) return;
        Network.Present(screen => screen.ShowInterstitial(advert, Closed), Closed);
    }

    void Closed()
    {
        // Comes before the event, so a handler that calls LoadAd finds Done; in Showing the
        // request would be ignored.
        Finished();
        // Destroyed is read inside the raised action, so a Destroy that comes before it runs still
        // silences the event.
        Network.Events.Raise(() => { if (!Destroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); });
    }

    public void Destroy() => Drop();

    protected override void RaiseFailed(string why)
    {
        if (!Destroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(why));
    }
}

sealed class HouseRewardedVideo(HouseAdNetwork network) : HouseAd(network, "rewarded"), IRewardedVideoAd
{
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request, string adUnitId) => StartLoad();

    public void Show()
    {
        if (TakeForShow() is not { } advert) return;
        var reward = new AdReward(advert.RewardType, advert.RewardAmount);
        Network.Present(screen => screen.ShowVideo(advert, () => Network.Events.Raise(() => OnAdRewarded?.Invoke(this, reward)), Closed), Closed);
    }

    void Closed()
    {
        Finished();
        Network.Events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    protected override void RaiseFailed(string why) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(why));
}
