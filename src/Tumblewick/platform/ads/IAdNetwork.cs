namespace Tumblewick.Platform.Ads;

/// <summary>
/// An advertising network as the game drives it: full-screen interstitials, made one at a time
/// for an ad unit, and one shared rewarded video. Networks may raise their events on any
/// thread; a handler that touches the game must hand its work to the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for the game's application identifier; only the first call counts.</summary>
    void Initialize(string appId);

    /// <summary>The network's one rewarded-video object, the same on every call.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>A full-screen advert: load it, show it once, then destroy it.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    /// <summary>Ends the advert: a load still on its way is dropped, and it raises nothing more.</summary>
    void Destroy();
}

/// <summary>
/// The rewarded video: loaded for an ad unit, shown when the player asks, rewarded when it has
/// been watched to the end, closed by the player with or without the reward.
/// </summary>
public interface IRewardedVideoAd
{
    event EventHandler<AdReward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>What a load asks for. The game asks for nothing in particular: no keywords, no targeting, no test devices.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message => message;
}

/// <summary>The reward the network reports for a watched video; the game gives its own balls instead.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type => type;
    public double Amount => amount;
}
