namespace Tumblewick.Platform.Ads;

/// <summary>
/// A run with no advert network (checks, tools): loads are taken and never answered, so no
/// advert is ever ready and nothing is shown, logged or tried again.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    readonly Video _video = new();

    public void Initialize(string appId) { }
    public IRewardedVideoAd RewardedVideo => _video;
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial();

    sealed class Interstitial : IInterstitialAd
    {
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    sealed class Video : IRewardedVideoAd
    {
        public event EventHandler<AdReward>? OnAdRewarded { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public void LoadAd(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
