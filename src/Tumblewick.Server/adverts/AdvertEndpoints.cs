using Tumblewick.Server.Hosting;
using Tumblewick.Server.Outreach;

namespace Tumblewick.Server.Adverts;

/// <summary>A full-screen card for one of the publisher's games, closed by the player.</summary>
sealed record InterstitialAdvert(string Kind, string Package, string Name, string Tagline, IReadOnlyList<string> Colours, string PictureUrl, string StoreUrl);

/// <summary>
/// A short card that counts down <see cref="CountdownSeconds"/> before the player may close it
/// with the reward; the reward's type and amount are what the advert network reports, which the
/// game does not read (it gives its own balls).
/// </summary>
sealed record RewardedAdvert(string Kind, string Package, string Name, string Tagline, IReadOnlyList<string> Colours, string PictureUrl, string StoreUrl,
    int CountdownSeconds, string RewardType, int RewardAmount);

/// <summary>
/// The house advert network: the game's advert controller loads an interstitial or a rewarded
/// video here and is answered with the game to show, or 204 when there is no advert to fill the
/// request (the load fails). Whether a video earned its reward is decided on the device, when
/// its countdown ends; the server hands out adverts and keeps no record of who watched what.
/// </summary>
static class AdvertEndpoints
{
    public const int CountdownSeconds = 5;
    public const string RewardType = "balls";
    public const int RewardAmount = 5;

    public static void Map(IEndpointRouteBuilder app)
    {
        var ads = app.MapGroup("/ads");

        ads.MapGet("/interstitial", (HttpContext context, Catalogue catalogue, OutreachAddresses addresses, AdvertRotation rotation) =>
            Serve(context, catalogue, rotation, AdvertKind.Interstitial, game =>
            {
                string home = addresses.BaseOf(context);
                return new InterstitialAdvert("interstitial", game.AndroidPackage, game.Name, game.Tagline, game.Colours,
                    OutreachAddresses.PictureFile(home, game.Picture), addresses.StorePage(home, game.AndroidPackage));
            }));

        ads.MapGet("/rewarded", (HttpContext context, Catalogue catalogue, OutreachAddresses addresses, AdvertRotation rotation) =>
            Serve(context, catalogue, rotation, AdvertKind.Rewarded, game =>
            {
                string home = addresses.BaseOf(context);
                return new RewardedAdvert("rewarded", game.AndroidPackage, game.Name, game.Tagline, game.Colours,
                    OutreachAddresses.PictureFile(home, game.Picture), addresses.StorePage(home, game.AndroidPackage),
                    CountdownSeconds, RewardType, RewardAmount);
            }));
    }

    static IResult Serve<T>(HttpContext context, Catalogue catalogue, AdvertRotation rotation, AdvertKind kind, Func<CatalogueGame, T> advert)
    {
        // every load is a new choice: nothing on the way may keep an answer
        context.Response.Headers.CacheControl = "no-store";
        if (!rotation.Fills()) return Results.NoContent();
        return Results.Json(advert(rotation.Next(kind, catalogue.Promoted)), Json.Options);
    }
}
