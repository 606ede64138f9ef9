using Tumblewick.Server.Operators;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests;

/// <summary>
/// The console's store on its own, for each form it comes in: one transaction for a change and
/// its audit line, holds that remember the player's own name, sessions that end when they should.
/// </summary>
public sealed class ConsoleStoreTests
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The forms of the store; each opens fresh, empty storage and removes it afterwards.</summary>
    public static TheoryData<string> Forms => new() { "sqlite" };

    sealed class Stores : IDisposable
    {
        readonly string folder = TempFolder.Make("console-store");
        public IGamesStore Games { get; }
        public IConsoleStore Console { get; }
        public IRewardStore Rewards { get; }

        public Stores(string form)
        {
            if (form != "sqlite") throw new ArgumentException(form);
            var database = new SqliteDatabase(folder).Prepare();
            (Games, Console, Rewards) = (new SqliteGamesStore(database), new SqliteConsoleStore(database), new SqliteRewardStore(database));
        }

        public async Task<string> PlayerAsync(string name)
        {
            string full = Guid.NewGuid().ToString().ToUpperInvariant();
            string device = full[^12..];
            var session = new SessionRequest(SessionTokens.Create().Hash, Now, Now.AddDays(1), 5);
            await Games.SignInAsync(device, SessionTokens.HashDeviceKey(full), name, PlayerNames.Default(device), session);
            return device;
        }

        public void Dispose() => TempFolder.Delete(folder);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_session_lasts_until_it_expires_ends_or_its_operator_goes(string form)
    {
        using var s = new Stores(form);
        Assert.True(await s.Console.AddOperatorAsync(OperatorPasswords.Create("ann", "a long enough password", Now)));
        Assert.False(await s.Console.AddOperatorAsync(OperatorPasswords.Create("ann", "another long password", Now)));
        byte[] first = SessionTokens.Create().Hash, second = SessionTokens.Create().Hash;
        await s.Console.OpenSessionAsync(first, "ann", Now, Now.AddHours(8));
        await s.Console.OpenSessionAsync(second, "ann", Now, Now.AddHours(8));

        Assert.Equal("ann", await s.Console.FindSessionAsync(first, Now.AddHours(8).AddTicks(-1)));
        Assert.Null(await s.Console.FindSessionAsync(first, Now.AddHours(8)));
        await s.Console.EndSessionAsync(first);
        Assert.Null(await s.Console.FindSessionAsync(first, Now));
        Assert.True(await s.Console.RemoveOperatorAsync("ann"));
        Assert.Null(await s.Console.FindSessionAsync(second, Now));
        Assert.False(await s.Console.RemoveOperatorAsync("ann"));
        // signing in is an action of its own on the list
        Assert.Equal(2, (await s.Console.AuditAsync(null, 10)).Count(a => a.Action == "sign in"));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_grant_and_its_audit_line_are_written_together_or_not_at_all(string form)
    {
        using var s = new Stores(form);
        const string device = "0123456789AB";
        var added = await s.Console.GrantAsync("ann", device, 600, "a prize", 1000, Now);
        Assert.True(added.Added);
        var refused = await s.Console.GrantAsync("ann", device, 401, "one too many", 1000, Now);
        Assert.False(refused.Added);
        Assert.Equal(600, refused.PendingBalls);

        var line = Assert.Single(await s.Console.AuditAsync(null, 10));
        Assert.Equal(("ann", "grant", device), (line.Operator, line.Action, line.DeviceId));
        Assert.Equal($"grant {added.GrantId}: 600 balls; a prize", line.Detail);
        Assert.Equal(600, Assert.Single(await s.Rewards.PendingGrantsAsync(device)).Balls);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_hold_keeps_the_name_the_player_chose_through_later_holds(string form)
    {
        using var s = new Stores(form);
        string device = await s.PlayerAsync("Chosen");
        await s.Console.ChangeNameAsync("ann", device, NameChange.Hide, PlayerNames.Default(device), Now);
        var renamed = await s.Console.ChangeNameAsync("bob", device, NameChange.Rename, "Kinder", Now.AddMinutes(1));
        Assert.Equal("Kinder", renamed.Player!.PlayerName);
        Assert.Equal(new NameHold(NameHoldKind.Renamed, "Chosen", "bob", Now.AddMinutes(1)), renamed.Hold);
        Assert.Equal("Kinder", (await s.Games.GetPlayerAsync(device))!.PlayerName);

        var released = await s.Console.ChangeNameAsync("ann", device, NameChange.Release, "", Now.AddMinutes(2));
        Assert.Null(released.Hold);
        Assert.Null(await s.Console.NameHoldAsync(device));
        Assert.Equal("Kinder", released.Player!.PlayerName); // the player picks anew from here

        // a device without a player has no name to hold, and nothing is written
        Assert.Null((await s.Console.ChangeNameAsync("ann", "0123456789AB", NameChange.Hide, "Player 89AB", Now)).Player);
        Assert.Equal(["release name", "rename", "hide name"], (await s.Console.AuditAsync(null, 10)).Select(a => a.Action));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_device_report_holds_everything_of_that_device_and_nothing_of_another(string form)
    {
        using var s = new Stores(form);
        string device = await s.PlayerAsync("Ann"), other = await s.PlayerAsync("Bo");
        await s.Games.SubmitScoreAsync("TWKL00000000000001", device, 12, Now);
        await s.Games.SubmitScoreAsync("TWKL00000000000001", other, 30, Now);
        await s.Games.ReportAchievementAsync(device, "TWKA00000000000001", 100, Now);
        await s.Games.WriteSnapshotAsync(device, "game_save_data", new byte[300], 5000, 0, 8, Now);
        await s.Console.GrantAsync("ann", device, 5, "one", 1000, Now);
        await s.Console.GrantAsync("ann", other, 9, "other", 1000, Now);
        await s.Rewards.ClaimAsync(device, Now.AddMinutes(5));
        await s.Console.GrantAsync("ann", device, 3, "two", 1000, Now.AddMinutes(6));

        var report = await s.Console.LookUpDeviceAsync(device, 10);
        Assert.Equal("Ann", report.Player!.PlayerName);
        Assert.Equal([(3, (DateTimeOffset?)null), (5, Now.AddMinutes(5))], report.Grants.Select(g => (g.Balls, g.ClaimedAt)));
        Assert.Equal(12, Assert.Single(report.Scores).Score);
        Assert.Equal(("game_save_data", 300L, 1L), (report.SavedGames[0].Name, report.SavedGames[0].Bytes, report.SavedGames[0].Version));
        Assert.Equal(100, Assert.Single(report.Achievements).Percent);
        Assert.Equal(2, report.History.Count);

        var unknown = await s.Console.LookUpDeviceAsync("0123456789AB", 10);
        Assert.Null(unknown.Player);
        Assert.Empty(unknown.Grants);
        Assert.Empty(unknown.History);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task The_audit_list_pages_from_the_newest_line_back(string form)
    {
        using var s = new Stores(form);
        for (int i = 1; i <= 7; i++) await s.Console.RecordAsync("ann", "look up", null, $"line {i}", Now.AddSeconds(i));
        var newest = await s.Console.AuditAsync(null, 3);
        Assert.Equal(["line 7", "line 6", "line 5"], newest.Select(a => a.Detail));
        var older = await s.Console.AuditAsync(newest[^1].Id, 10);
        Assert.Equal(["line 4", "line 3", "line 2", "line 1"], older.Select(a => a.Detail));
    }
}
