/*
 * Races reward checks for one device against each other and checks that no grant is lost or handed
 * out twice. In the first test the grants are all waiting before 64 checks start, so one check
 * gets the sum and the others get 0. In the second, grants keep arriving through another database
 * object while eight loops claim, and the totals are compared at the end. Grants go straight into
 * the store and claims go through the server, both on the same data.
 */
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests;

public class ConcurrentClaimTests
{
    const string Device = "00000000C0DE";

    [Fact]
    public async Task Many_claims_at_once_hand_the_grants_out_exactly_once()
    {
        await using var server = TestServer.Start();
        var store = new SqlRewardStore(server.OpenDatabase());
        foreach (int balls in new[] { 5, 3, 1 })
            await store.AddGrantAsync(Device, balls, RewardLimits.MaxPendingBalls, server.Clock.GetUtcNow());

        // Holds the tasks back until all are made, so they start close together. Without it the
        // first could finish before the last was queued, and little would overlap.
        using var start = new ManualResetEventSlim();
        var claims = Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
        {
            start.Wait();
            return await server.CheckRewardAsync(Device);
        })).ToList();
        start.Set();
        var answers = await Task.WhenAll(claims);

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        var granted = answers.Select(a => int.Parse(a.Body)).ToList();
        Assert.Equal(9, granted.Sum());
        // A claim takes all waiting grants in one step. The sum alone would also accept 5 in one
        // answer and 4 in another, and this line rules that out.
        Assert.Single(granted, g => g != 0);
    }

    [Fact]
    public async Task Grants_made_beside_the_server_while_devices_claim_are_each_handed_out_once()
    {
        await using var server = TestServer.Start();
        // a second database object, as the grant command in another process would have
        var granter = new SqlRewardStore(SqliteDatabase.Prepared(server.DataFolder));
        long grantedTotal = 0;
        bool granting = true;

        var grants = Task.Run(async () =>
        {
            for (int i = 0; i < 40; i++)
            {
                // The amounts run 1, 2, 3, 1 and so on, so the 40 grants come to 79 balls.
                int balls = i % 3 + 1;
                Assert.True((await granter.AddGrantAsync(Device, balls, RewardLimits.MaxPendingBalls, DateTimeOffset.UtcNow)).Added);
                Interlocked.Add(ref grantedTotal, balls);
            }
            // Set only after the last grant is stored, and written as volatile so that the
            // claiming loops see it and stop.
            Volatile.Write(ref granting, false);
        });
        var claimers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            long got = 0;
            while (Volatile.Read(ref granting)) got += int.Parse((await server.CheckRewardAsync(Device)).Body);
            return got;
        })).ToList();

        await grants;
        // The order matters: the last check runs after all loops have ended and picks up what
        // arrived between their final claims and the end of granting. Made earlier, it could leave
        // balls uncounted.
        long claimed = (await Task.WhenAll(claimers)).Sum() + int.Parse((await server.CheckRewardAsync(Device)).Body);
        Assert.Equal(grantedTotal, claimed);
        Assert.Empty(await granter.PendingGrantsAsync());
    }
}
