using Tumblewick.Server.Outreach;

namespace Tumblewick.Server.Adverts;

enum AdvertKind { Interstitial, Rewarded }

/// <summary>
/// Which game the next house advert shows: each kind of advert takes the promoted games in
/// catalogue order, one after another, and starts again after the last. The position is the
/// only thing the server keeps in memory between requests; a restart starts the round again,
/// and several server processes each keep their own round, which is still a fair spread.
/// </summary>
sealed class AdvertRotation(int fillPercent)
{
    long interstitials = -1, rewarded = -1;

    public int FillPercent => fillPercent;

    /// <summary>Whether this request gets an advert at all; with a fill rate under 100 some loads fail, as on a real network.</summary>
    public bool Fills() => fillPercent >= 100 || (fillPercent > 0 && Random.Shared.Next(100) < fillPercent);

    public CatalogueGame Next(AdvertKind kind, IReadOnlyList<CatalogueGame> games)
    {
        long turn = kind == AdvertKind.Interstitial ? Interlocked.Increment(ref interstitials) : Interlocked.Increment(ref rewarded);
        return games[(int)(turn % games.Count)];
    }
}
