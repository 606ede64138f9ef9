using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Outreach;

/// <summary>The advert controller as the screens see it: no advert network is connected yet, so no video is ever ready.</summary>
public sealed class SCR_Admob : Singleton<SCR_Admob>
{
    public bool IsRewardVideoLoaded => false;

    public void LoadVideoAd() { }
    public void ShowInterstitialAd() { }
    public void ShowRewardVideo() { }
}
