/*
 * Holds the stores to their promises by racing writers through two database objects on one
 * database and then comparing the answers with totals worked out in the test. Most tests follow
 * one path: open a database of the given kind, take a second object on it, release the writers
 * together, then read the stored state back. The sum of the answers and the final state must
 * agree, which exposes both lost and doubled writes. Other tests run in sequence, where the order
 * of calls or the passing of time is what matters. Times are passed in from a fixed moment, so
 * expiry does not depend on the clock.
 */
using System.Security.Cryptography;
using System.Text;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// What every store promises, on SQLite and on PostgreSQL alike, with many writers at once through
/// separate database objects (as separate server processes would be): nothing acknowledged lost,
/// nothing handed out twice, no limit passed.
/// </summary>
[Collection(PostgresCollection.Name)]
public class StoreContractTests(PostgresCluster cluster)
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    const string Board = "TWKL00000000000002";

    /// <summary>
    /// The same number gives the same hash, so signing in again with it means the same
    /// installation, and a different number means another one.
    /// </summary>
    static byte[] Installation(int i) => SHA256.HashData(Encoding.UTF8.GetBytes($"installation {i}"));

    /// <summary>
    /// Makes a player by signing in with a fresh random token. The number must be unused in the
    /// database for the player to be new; it also fills the twelve-digit device identifier, so 10
    /// becomes 00000000000A.
    /// </summary>
    static async Task<long> NewPlayer(IGamesStore games, int i, string? name = null)
    {
        var (_, player) = await games.SignInAsync(Installation(i), $"0000000{i:X5}", name, "Player", new SessionRequest(RandomNumberGenerator.GetBytes(32), Now, Now.AddDays(30), 5));
        return player!.PlayerId;
    }

    /// <summary>Runs the writers together, half on each database object.</summary>
    static async Task<T[]> Together<T>(int count, SqlDatabase a, SqlDatabase b, Func<SqlDatabase, int, Task<T>> writer)
    {
        // The gate holds back writers that are already running until all have been queued, so they
        // collide instead of finishing one by one. Even numbers use the first database object and
        // odd ones the second.
        using var start = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, count).Select(i => Task.Run(async () => { start.Wait(); return await writer(i % 2 == 0 ? a : b, i); })).ToList();
        start.Set();
        // Results come back in the order of the writers' numbers, not of their finishing. Awaiting
        // here also keeps the gate from being disposed while a writer still waits on it.
        return await Task.WhenAll(tasks);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Grants_and_claims_at_once_hand_every_ball_out_exactly_once_and_hold_the_cap(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        const string device = "0000000000AA";
        // 40 grants of 30 balls against a cap of 600, and claims among them, from two "processes"
        var results = await Together(80, db.Database, other, async (database, i) =>
        {
            var store = new SqlRewardStore(database);
            // Even numbers make the 40 grants. A grant refused at the cap counts as 0, so only
            // acknowledged balls enter the sum.
            if (i % 2 == 0) return (Granted: (await store.AddGrantAsync(device, 30, 600, Now)) is { Added: true } ? 30L : 0L, Claimed: 0L);
            // Of the 40 claims, the 20 with i % 4 == 1 carry a fresh token and the other 20 carry
            // none, so both kinds of claim race.
            return (Granted: 0L, Claimed: await store.ClaimAsync(device, i % 4 == 1 ? RandomNumberGenerator.GetBytes(32) : null, Now));
        });
        // Grants that landed after the last racing claim are still waiting, so one more claim
        // collects them before the totals are compared. If all 40 grants were added, the claims
        // must come to exactly 1200.
        long claimed = results.Sum(r => r.Claimed) + await db.Rewards.ClaimAsync(device, null, Now);
        Assert.Equal(results.Sum(r => r.Granted), claimed);
        Assert.Empty(await db.Rewards.PendingGrantsAsync(device));

        // the cap holds however the grants race: 20 of 30 balls, at most 600 waiting
        var capped = await Together(40, db.Database, other, async (database, _) => (await new SqlRewardStore(database).AddGrantAsync(device, 30, 600, Now)).Added);
        // The count is exact because the first half left nothing waiting: 600 / 30 = 20. Two
        // grants that both read the same total before writing would push it higher.
        Assert.Equal(20, capped.Count(added => added));
        Assert.Equal(600, (await db.Rewards.PendingGrantsAsync(device)).Sum(g => g.Balls));
        // With 600 waiting even a single ball is too many, and the refusal reports the unchanged
        // total.
        var refused = await db.Rewards.AddGrantAsync(device, 1, 600, Now);
        Assert.Equal((false, 600L), (refused.Added, refused.PendingBalls));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task One_claim_token_used_at_once_from_many_places_gets_one_answer(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        const string device = "0000000000AB";
        // Two grants, 7 + 5 = 12, so the answer also shows that one claim gathers all that is
        // waiting.
        foreach (int balls in new[] { 7, 5 }) await db.Rewards.AddGrantAsync(device, balls, RewardLimits.MaxPendingBalls, Now);
        byte[] token = RandomNumberGenerator.GetBytes(32);
        var answers = await Together(24, db.Database, other, (database, _) => new SqlRewardStore(database).ClaimAsync(device, token, Now));
        // Whichever claim comes first takes the balls; the other 23 must repeat its 12 and not
        // answer 0.
        Assert.All(answers, a => Assert.Equal(12, a));
        await db.Rewards.AddGrantAsync(device, 1, RewardLimits.MaxPendingBalls, Now);
        // A used token keeps its old answer even though a new ball has arrived. The claim without
        // a token then gets that 1 ball, which shows the repeat did not take it.
        Assert.Equal(12, await db.Rewards.ClaimAsync(device, token, Now));
        Assert.Equal(1, await db.Rewards.ClaimAsync(device, null, Now));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task First_sign_ins_of_one_installation_at_once_make_one_player(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        var results = await Together(16, db.Database, other, (database, i) =>
            new SqlGamesStore(database).SignInAsync(Installation(1), "00000AAA0001", null, "Player 0001", new SessionRequest(RandomNumberGenerator.GetBytes(32), Now.AddSeconds(i), Now.AddDays(30), 5)));
        // All 16 present the same installation with different session tokens. One creates the
        // player, and those that lose the race must sign in to that same player without an error
        // or a mismatch.
        Assert.Single(results, r => r.Result == SignInResult.Created);
        Assert.All(results, r => Assert.NotEqual(SignInResult.KeyMismatch, r.Result));
        Assert.Single(results.Select(r => r.Player!.PlayerId).Distinct());
        // two installations with one device identifier are two players
        var (result, twin) = await db.Games.SignInAsync(Installation(2), "00000AAA0001", null, "Player 0001", new SessionRequest(RandomNumberGenerator.GetBytes(32), Now, Now.AddDays(30), 5));
        // The installation hash decides who the player is, so sharing a device identifier does not
        // merge the two.
        Assert.Equal(SignInResult.Created, result);
        Assert.NotEqual(results[0].Player!.PlayerId, twin!.PlayerId);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_save_goes_only_over_the_version_its_writer_read(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        long player = await NewPlayer(db.Games, 1);
        byte[] Data(int i) => Encoding.UTF8.GetBytes($"save {i}");

        // Base version 0 means that no save exists yet, so only one of the 16 can be right. Each
        // passes its own number as played time, which later identifies the winner.
        var first = await Together(16, db.Database, other, (database, i) => new SqlGamesStore(database).WriteSnapshotAsync(player, "game_save_data", Data(i), i, 0, 8, Now));
        Assert.Single(first, w => w.Result == SnapshotWriteResult.Written);
        // All 16 claim to have read version 1. The winner makes version 2, and the rest are shown
        // that version in their conflict.
        var next = await Together(16, db.Database, other, (database, i) => new SqlGamesStore(database).WriteSnapshotAsync(player, "game_save_data", Data(100 + i), null, 1, 8, Now));
        var won = Assert.Single(next, w => w.Result == SnapshotWriteResult.Written);
        Assert.All(next.Where(w => w != won), w => Assert.Equal((SnapshotWriteResult.Conflict, 2L), (w.Result, w.Snapshot!.Version)));
        var stored = await db.Games.ReadSnapshotAsync(player, "game_save_data");
        Assert.Equal(won.Snapshot!.Version, stored!.Version);
        // The second round passed null as played time, which must leave the first winner's value
        // in place.
        Assert.Equal(first.Single(w => w.Result == SnapshotWriteResult.Written).Snapshot!.PlayedTimeMs, stored.PlayedTimeMs);

        // new names at once cannot pass the limit of eight
        var names = await Together(20, db.Database, other, (database, i) => new SqlGamesStore(database).WriteSnapshotAsync(player, $"slot{i}", Data(i), 0, 0, 8, Now));
        // The save written above already takes one of the eight places, so 7 of the 20 new names
        // fit and 13 are refused.
        Assert.Equal(7, names.Count(w => w.Result == SnapshotWriteResult.Written));
        Assert.Equal(13, names.Count(w => w.Result == SnapshotWriteResult.TooManySnapshots));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Only_a_better_score_is_kept_however_posts_race(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var other = db.Another();
        long player = await NewPlayer(db.Games, 1);
        // As 7 and 40 share no factor, the posts are the scores 0 to 39, once each and out of
        // order: writer 1 posts 7, writer 6 posts 2 and writer 17 posts 39.
        var posts = await Together(40, db.Database, other, (database, i) => new SqlGamesStore(database).SubmitScoreAsync(Board, player, i * 7 % 40, Now.AddSeconds(i)));
        // Nothing can beat 39, so its post must improve the best whenever it lands. Afterwards the
        // board holds a single entry, not one for each post.
        Assert.Contains(posts, p => p.Improved && p.Best == 39);
        var (_, own, entries) = await db.Games.LeaderboardAsync(Board, player, 10);
        Assert.Equal((39L, 1L, 1L), (own!.Score, own.Rank, entries));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Ranks_from_the_counts_match_counting_every_entry(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        // The fixed seed gives the same scores on both kinds of database and in repeated runs.
        var random = new Random(1352);
        // scores on either side of every run of the counts, ties among them, and improvements that cross runs
        long[] edges = [0, 1, 255, 256, 257, 65_535, 65_536, 65_537, 16_777_215, 16_777_216, 1_000_000_000];
        // The test's own record of each player's best score, from which the expected ranks are
        // counted directly.
        var best = new Dictionary<long, long>();
        for (int i = 0; i < 60; i++)
        {
            long player = await NewPlayer(db.Games, i, $"P{i}");
            foreach (int _ in Enumerable.Range(0, 3))
            {
                // About a third of the scores are taken from the edges and the rest lie below
                // 70,000. A player posts three times, so some posts are lower than an earlier one
                // and must change nothing.
                long score = random.Next(3) == 0 ? edges[random.Next(edges.Length)] : random.Next(0, 70_000);
                await db.Games.SubmitScoreAsync(Board, player, score, Now.AddSeconds(i));
                best[player] = Math.Max(best.GetValueOrDefault(player, -1), score);
            }
        }
        var (top, _, entries) = await db.Games.LeaderboardAsync(Board, best.Keys.First(), 50);
        Assert.Equal(60, entries);
        Assert.Equal(50, top.Count);
        // A rank is one more than the number of strictly higher scores, so ties share it and the
        // next is skipped: 9, 9, 5 rank 1, 1, 3.
        foreach (var entry in top) Assert.Equal(1 + best.Values.Count(s => s > entry.Score), entry.Rank);
        Assert.Equal(best.Values.OrderDescending().Take(50), top.Select(t => t.Score));
        foreach (var (player, score) in best)
        {
            // Asking for a top list of 0 still gives the player's own entry, which also checks the
            // ten players outside the top 50.
            var (_, own, _) = await db.Games.LeaderboardAsync(Board, player, 0);
            Assert.Equal(1 + best.Values.Count(s => s > score), own!.Rank);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Achievements_only_rise_and_keep_their_first_unlock(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        long player = await NewPlayer(db.Games, 1);
        await db.Games.ReportAchievementAsync(player, "TWKA00000000000001", 40, Now);
        // A report of 10 after 40 is not an error; it answers with the 40 that stands.
        Assert.Equal(40, (await db.Games.ReportAchievementAsync(player, "TWKA00000000000001", 10, Now)).Percent);
        var unlocked = await db.Games.ReportAchievementAsync(player, "TWKA00000000000001", 100, Now.AddHours(1));
        var again = await db.Games.ReportAchievementAsync(player, "TWKA00000000000001", 100, Now.AddHours(2));
        // The repeat comes an hour after the unlock, yet the time must stay that of the first
        // report of 100.
        Assert.Equal((100.0, Now.AddHours(1)), (again.Percent, again.UnlockedAt!.Value));
        Assert.Equal(unlocked.UnlockedAt, (await db.Games.AchievementsAsync(player)).Single().UnlockedAt);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Sessions_end_expire_and_stay_few(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var tokens = new List<byte[]>();
        for (int i = 0; i < 7; i++)
        {
            tokens.Add(RandomNumberGenerator.GetBytes(32));
            // The last argument allows five sessions, so the sixth sign-in drops token 0 and the
            // seventh drops token 1.
            await db.Games.SignInAsync(Installation(1), "000000000001", null, "Player", new SessionRequest(tokens[^1], Now.AddMinutes(i), Now.AddMinutes(i).AddDays(30), 5));
        }
        var live = new List<bool>();
        // Ten minutes in, none of the seven has reached its 30 days, so a missing session was
        // dropped by the limit and not by expiry.
        foreach (var t in tokens) live.Add(await db.Games.FindSessionAsync(t, Now.AddMinutes(10)) is not null);
        Assert.Equal([false, false, true, true, true, true, true], live);
        await db.Games.EndSessionAsync(tokens[^1]);
        Assert.Null(await db.Games.FindSessionAsync(tokens[^1], Now.AddMinutes(10)));
        // Token 2 was still live above and expires 30 days and 2 minutes after the start, so on
        // day 31 only its age can end it.
        Assert.Null(await db.Games.FindSessionAsync(tokens[2], Now.AddDays(31)));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Servers_starting_together_prepare_the_schema_once(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        // Six openings prepare the same database at once. A failure in any of them would be thrown
        // by this await.
        var opened = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => Databases.PreparedAsync(db.Address, db.Folder))));
        Assert.Equal(6, opened.Length);
        // Claiming through one of the six shows that its tables can be used; with no grants made,
        // the answer is 0.
        Assert.Equal(0, await new SqlRewardStore(opened[3]).ClaimAsync("000000000001", null, Now));
    }
}
