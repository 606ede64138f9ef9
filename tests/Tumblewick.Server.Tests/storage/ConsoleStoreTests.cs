/*
 * Runs the operators' console store directly, with no server or HTTP between, once for each
 * database kind the theory data lists. A test opens a Stores, which puts the console, games and
 * reward stores on one fresh database, so what an operator changes through one can be checked
 * through another. Times are passed in as offsets from a fixed Now, so expiry and order do not
 * hang on the machine's clock. The tests also read the audit list, newest line first, to show
 * which calls wrote a line and which wrote none.
 */
using Tumblewick.Server.Games;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Tests.Storage;

namespace Tumblewick.Server.Tests;

/// <summary>
/// The console's store on its own, on SQLite and on PostgreSQL: one transaction for a change and
/// its audit line, holds that remember the player's own name, sessions that end when they should.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ConsoleStoreTests(PostgresCluster postgres)
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Stands in this class because MemberData with a bare name looks for a public static member of
    /// the test class itself.
    /// </summary>
    public static TheoryData<string> Forms => TestDatabase.Kinds;

    /// <summary>The stores over a fresh, empty database of the kind, the console's among them.</summary>
    sealed class Stores(TestDatabase database) : IDisposable
    {
        public IGamesStore Games => database.Games;
        public IRewardStore Rewards => database.Rewards;
        /// <summary>
        /// Made once, over the database the games and reward stores come from; a console on another
        /// database would see none of their players or grants.
        /// </summary>
        public IConsoleStore Console { get; } = new SqlConsoleStore(database.Database);

        /// <summary>
        /// Nothing here waits: the stores are made in the caller's thread and handed back in a
        /// completed task.
        /// </summary>
        public static Task<Stores> OpenAsync(string kind, PostgresCluster postgres) => Task.FromResult(new Stores(new TestDatabase(kind, postgres)));

        /// <summary>
        /// Signs in a player under a random installation. Given a device, it makes a further
        /// installation that shares those twelve digits, which is how a test gets two players on
        /// one device identifier.
        /// </summary>
        public async Task<(string Device, long Player)> PlayerAsync(string name, string? device = null)
        {
            // An identifier is 36 characters with its dashes: the first 24 run through the last
            // dash, and the final twelve are the device id.
            string full = Guid.NewGuid().ToString().ToUpperInvariant();
            // The first 24 characters stay random, so the installation's hash differs and the
            // sign-in makes a new player instead of finding the first.
            if (device is not null) full = full[..24] + device;
            byte[] installation = SessionTokens.HashInstallation(full);
            var session = new SessionRequest(SessionTokens.Create().Hash, Now, Now.AddDays(1), 5);
            var (_, player) = await Games.SignInAsync(installation, full[^12..], name, PlayerNames.Default(full[^12..]), session);
            return (player!.DeviceId, player.PlayerId);
        }

        public void Dispose() => database.Dispose();
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_session_lasts_until_it_expires_ends_or_its_operator_goes(string form)
    {
        using var s = await Stores.OpenAsync(form, postgres);
        Assert.True(await s.Console.AddOperatorAsync(OperatorPasswords.Create("ann", "a long enough password", Now)));
        // The name is taken, so nothing is added; the check of the first password below shows that
        // the kept operator was not overwritten.
        Assert.False(await s.Console.AddOperatorAsync(OperatorPasswords.Create("ann", "another long password", Now)));
        var kept = await s.Console.FindOperatorAsync("ann");
        Assert.True(OperatorPasswords.Verify(kept, "a long enough password"));
        byte[] first = SessionTokens.Create().Hash, second = SessionTokens.Create().Hash;
        await s.Console.OpenSessionAsync(first, "ann", Now, Now.AddHours(8));
        await s.Console.OpenSessionAsync(second, "ann", Now, Now.AddHours(8));

        // 10,000 ticks are one millisecond. The session holds until just before its end and is
        // gone at exactly eight hours, so the end itself is excluded.
        Assert.Equal("ann", await s.Console.FindSessionAsync(first, Now.AddHours(8).AddTicks(-10_000)));
        Assert.Null(await s.Console.FindSessionAsync(first, Now.AddHours(8)));
        await s.Console.EndSessionAsync(first);
        // Asked at Now, long before the expiry, so only the ending can explain the null.
        Assert.Null(await s.Console.FindSessionAsync(first, Now));
        Assert.True(await s.Console.RemoveOperatorAsync("ann"));
        // This session was neither ended nor expired; removing its operator is what closed it.
        Assert.Null(await s.Console.FindSessionAsync(second, Now));
        Assert.False(await s.Console.RemoveOperatorAsync("ann"));
        // signing in is an action of its own on the list
        Assert.Equal(2, (await s.Console.AuditAsync(null, 10)).Count(a => a.Action == "sign in"));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_grant_and_its_audit_line_are_written_together_or_not_at_all(string form)
    {
        using var s = await Stores.OpenAsync(form, postgres);
        const string device = "0123456789AB";
        var added = await s.Console.GrantAsync("ann", device, 600, "a prize", 1000, Now);
        Assert.True(added.Added);
        // 600 balls already wait, and 401 more would make 1001, one past the limit of 1000 passed
        // in. PendingBalls then tells what waits without the refused grant.
        var refused = await s.Console.GrantAsync("ann", device, 401, "one too many", 1000, Now);
        Assert.False(refused.Added);
        Assert.Equal(600, refused.PendingBalls);

        // Two calls but a single line: the refused grant left no trace in the audit list.
        var line = Assert.Single(await s.Console.AuditAsync(null, 10));
        Assert.Equal(("ann", "grant", device), (line.Operator, line.Action, line.DeviceId));
        Assert.Equal($"grant {added.GrantId}: 600 balls; a prize", line.Detail);
        Assert.Equal(600, Assert.Single(await s.Rewards.PendingGrantsAsync(device)).Balls);
        Assert.Equal(600, await s.Rewards.ClaimAsync(device, null, Now));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_hold_keeps_the_name_the_player_chose_through_later_holds(string form)
    {
        using var s = await Stores.OpenAsync(form, postgres);
        var (device, player) = await s.PlayerAsync("Chosen");
        await s.Console.ChangeNameAsync("ann", device, player, NameChange.Hide, PlayerNames.Default(device), Now);
        var renamed = await s.Console.ChangeNameAsync("bob", device, player, NameChange.Rename, "Kinder", Now.AddMinutes(1));
        Assert.Equal("Kinder", renamed.Player!.PlayerName);
        // The hold still has "Chosen", not the default name the first change put in its place,
        // while the operator and the time are those of the latest change.
        Assert.Equal(new NameHold(NameHoldKind.Renamed, "Chosen", "bob", Now.AddMinutes(1)), renamed.Hold);
        Assert.Equal("Kinder", (await s.Games.GetPlayerAsync(player))!.PlayerName);

        // A release drops the hold without bringing "Chosen" back; the name the last change set
        // stays.
        var released = await s.Console.ChangeNameAsync("ann", device, player, NameChange.Release, "", Now.AddMinutes(2));
        Assert.Null(released.Hold);
        Assert.Null(await s.Console.NameHoldAsync(player));
        Assert.Equal("Kinder", released.Player!.PlayerName); // the player picks anew from here

        // a player that is not the looked-up device's is not touched, and nothing is written
        Assert.Null((await s.Console.ChangeNameAsync("ann", "0123456789AB", player, NameChange.Hide, "Player 89AB", Now)).Player);
        // Only one player was signed in to this fresh database, so the next id belongs to nobody.
        Assert.Null((await s.Console.ChangeNameAsync("ann", device, player + 1, NameChange.Hide, "Player 89AB", Now)).Player);
        // Three changes took effect and three lines stand, newest first; the two calls that
        // matched no player added none.
        Assert.Equal(["release name", "rename", "hide name"], (await s.Console.AuditAsync(null, 10)).Select(a => a.Action));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_device_report_holds_every_installation_of_that_identifier_and_nothing_of_another(string form)
    {
        using var s = await Stores.OpenAsync(form, postgres);
        var (device, ann) = await s.PlayerAsync("Ann");
        var (_, twin) = await s.PlayerAsync("Twin", device); // another installation, the same twelve digits
        var (other, bo) = await s.PlayerAsync("Bo");
        await s.Games.SubmitScoreAsync(GameDefinitions.BestStageId, ann, 12, Now);
        // Bo, on another device, gets a score and a grant too, so a report that mixed devices
        // would show them.
        await s.Games.SubmitScoreAsync(GameDefinitions.BestStageId, bo, 30, Now);
        await s.Games.ReportAchievementAsync(ann, "TWKA00000000000001", 100, Now);
        await s.Games.WriteSnapshotAsync(ann, "game_save_data", new byte[300], 5000, 0, 8, Now);
        await s.Console.GrantAsync("ann", device, 5, "one", 1000, Now);
        await s.Console.GrantAsync("ann", other, 9, "other", 1000, Now);
        // The claim must come between the two grants: it takes the 5 balls, and the 3 granted a
        // minute later stay unclaimed.
        await s.Rewards.ClaimAsync(device, null, Now.AddMinutes(5));
        await s.Console.GrantAsync("ann", device, 3, "two", 1000, Now.AddMinutes(6));

        var report = await s.Console.LookUpDeviceAsync(device, 10);
        Assert.Equal(["Ann", "Twin"], report.Players.Select(p => p.Player.PlayerName).Order());
        var first = report.Players.Single(p => p.Player.PlayerId == ann);
        Assert.Equal(12, Assert.Single(first.Scores).Score);
        Assert.Equal(("game_save_data", 300L, 1L), (first.SavedGames[0].Name, first.SavedGames[0].Bytes, first.SavedGames[0].Version));
        Assert.Equal(100, Assert.Single(first.Achievements).Percent);
        Assert.Empty(report.Players.Single(p => p.Player.PlayerId == twin).Scores);
        // Newest grant first. The cast gives the null a type, so both tuples have the same
        // nullable time.
        Assert.Equal([(3, (DateTimeOffset?)null), (5, Now.AddMinutes(5))], report.Grants.Select(g => (g.Balls, g.ClaimedAt)));
        // The two grants to this device; Bo's grant and the claim are not in its history.
        Assert.Equal(2, report.History.Count);
        Assert.Equal(device, (await s.Console.DeviceIdsOfAsync([ann, bo]))[ann]);

        // A device nobody has used gives a report with empty lists, not null.
        var unknown = await s.Console.LookUpDeviceAsync("0123456789AB", 10);
        Assert.Empty(unknown.Players);
        Assert.Empty(unknown.Grants);
        Assert.Empty(unknown.History);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task The_audit_list_pages_from_the_newest_line_back(string form)
    {
        using var s = await Stores.OpenAsync(form, postgres);
        for (int i = 1; i <= 7; i++) await s.Console.RecordAsync("ann", "look up", i % 2 == 0 ? null : "0123456789AB", $"line {i}", Now.AddSeconds(i));
        var newest = await s.Console.AuditAsync(null, 3);
        Assert.Equal(["line 7", "line 6", "line 5"], newest.Select(a => a.Detail));
        var older = await s.Console.AuditAsync(newest[^1].Id, 10);
        Assert.Equal(["line 4", "line 3", "line 2", "line 1"], older.Select(a => a.Detail));
        Assert.Null(older[0].DeviceId);
    }
}
