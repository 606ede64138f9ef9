namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// Where the house network shows its adverts: a screen the game draws over everything. Called
/// on the main loop; each advert ends with exactly one call of its <c>closed</c>.
/// </summary>
public interface IAdScreen
{
    /// <summary>A full-screen card, until the player closes it.</summary>
    void ShowInterstitial(HouseAdvert advert, Action closed);

    /// <summary>A card that counts down the advert's seconds of real time; <c>watched</c> comes when they have run out, before any close.</summary>
    void ShowVideo(HouseAdvert advert, Action watched, Action closed);
}
