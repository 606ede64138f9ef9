namespace Tumblewick.Server.Rewards;

static class RewardLimits
{
    /// <summary>The most balls one grant may give: generous for support, far from the game's 32-bit counters.</summary>
    public const int MaxGrant = 10_000;

    /// <summary>The most balls waiting for one device, so a claim's answer always fits the game's 32-bit number.</summary>
    public const long MaxPendingBalls = 1_000_000;
}
