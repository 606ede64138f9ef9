using System.Security.Cryptography;
using System.Text;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// A store keeps each board's top between reads. Here two stores on two database objects stand
/// for two server processes: whatever one of them (or the console's store) writes, the other's
/// next read shows, while it goes on answering from its kept top when nothing in the top changed.
/// </summary>
[Collection(PostgresCollection.Name)]
public class BoardVersionTests(PostgresCluster cluster)
{
    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    const string Board = "TWKL00000000000002", OtherBoard = "TWKL00000000000001";

    sealed record Player(long Id, string Device, byte[] Token);

    static async Task<Player> SignIn(IGamesStore games, int i, string name)
    {
        byte[] token = RandomNumberGenerator.GetBytes(32);
        string device = $"00000{i:X7}";
        var (_, player) = await games.SignInAsync(SHA256.HashData(Encoding.UTF8.GetBytes($"installation {i}")), device, name, "Player " + device[^4..],
            new SessionRequest(token, Now, Now.AddDays(30), 5));
        return new Player(player!.PlayerId, device, token);
    }

    static async Task<BoardRead> Read(IGamesStore games, Player player, string board = Board) =>
        await games.SessionLeaderboardAsync(player.Token, Now, board) ?? throw new InvalidOperationException("the session was not found");

    static string[] Names(BoardRead read, int count = 5) => [.. read.Top.Entries.Take(count).Select(e => e.PlayerName)];

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task What_another_process_writes_shows_in_the_next_read_and_ranks_stay_exact(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var reader = db.Games;
        var writer = new SqlGamesStore(db.Another());
        var console = new SqlConsoleStore(db.Another());

        // 60 players scoring 1000, 990, ... 410: the kept top is the first 50
        var players = new List<Player>();
        for (int i = 0; i < 60; i++)
        {
            players.Add(await SignIn(reader, i, $"P{i}"));
            await reader.SubmitScoreAsync(Board, players[i].Id, 1000 - 10 * i, Now.AddSeconds(i));
        }
        var late = players[59];
        var first = await Read(reader, late);
        Assert.Equal(["P0", "P1", "P2", "P3", "P4"], Names(first));
        Assert.Equal((60L, 60L), (first.Own!.Rank, first.Entries));

        // a post below the top changes no kept top, and the poster's own rank is exact at once
        Assert.Equal(55, (await writer.SubmitScoreAsync(Board, late.Id, 465, Now.AddMinutes(1))).Rank);
        var below = await Read(reader, late);
        Assert.Equal((55L, 465L, 60L), (below.Own!.Rank, below.Own.Score, below.Entries));
        Assert.Equal(first.Top.Entries, below.Top.Entries);

        // a post into the top, through the other process
        Assert.Equal(3, (await writer.SubmitScoreAsync(Board, late.Id, 985, Now.AddMinutes(2))).Rank);
        var entered = await Read(reader, players[0]);
        Assert.Equal(["P0", "P1", "P59", "P2", "P3"], Names(entered));
        Assert.Equal([1L, 2, 3, 4, 5], entered.Top.Entries.Take(5).Select(e => e.Rank));
        Assert.Equal(1, entered.Own!.Rank);
        // a new player's first post below the top: one more entry, the same top
        var newcomer = await SignIn(writer, 100, "New");
        await writer.SubmitScoreAsync(Board, newcomer.Id, 5, Now.AddMinutes(3));
        Assert.Equal((61L, 61L), ((await Read(reader, newcomer)).Own!.Rank, (await Read(reader, newcomer)).Entries));

        // the player's own rename, through the other process, on every board it stands in
        await writer.SubmitScoreAsync(OtherBoard, players[1].Id, 7, Now);
        await Read(reader, players[1], OtherBoard);
        await writer.SetPlayerNameAsync(players[1].Id, "Bea");
        Assert.Equal(["P0", "Bea", "P59", "P2", "P3"], Names(await Read(reader, players[2])));
        Assert.Equal(["Bea"], Names(await Read(reader, players[2], OtherBoard)));
        // a sign-in that brings a new name renames too
        await SignIn(writer, 2, "Cy");
        Assert.Equal(["P0", "Bea", "P59", "Cy", "P3"], Names(await Read(reader, players[0])));

        // an operator hides a name and renames another, through the console of a third process
        await console.ChangeNameAsync("ann", players[0].Device, players[0].Id, NameChange.Hide, "Player " + players[0].Device[^4..], Now);
        await console.ChangeNameAsync("ann", late.Device, late.Id, NameChange.Rename, "Kind", Now);
        var held = await Read(reader, players[3]);
        Assert.Equal(["Player " + players[0].Device[^4..], "Bea", "Kind", "Cy", "P3"], Names(held));
        // the console's and the public page's reads see it too
        var (top, _, entries) = await reader.LeaderboardAsync(Board, -1, 50);
        Assert.Equal(Names(held, 50), top.Select(e => e.PlayerName));
        Assert.Equal(61, entries);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_read_among_posts_of_other_processes_gets_a_top_and_a_rank_of_one_moment(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var others = new[] { new SqlGamesStore(db.Another()), new SqlGamesStore(db.Another()) };
        var players = new List<Player>();
        for (int i = 0; i < 8; i++) players.Add(await SignIn(db.Games, i, $"P{i}"));
        using var stop = new CancellationTokenSource();
        // every post lands in the top, so the kept top is out of date again and again
        var posting = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            for (long score = i; !stop.IsCancellationRequested; score += 8)
                await others[i % 2].SubmitScoreAsync(Board, players[i].Id, score, Now.AddSeconds(score));
        })).ToList();
        try
        {
            for (int r = 0; r < 150; r++)
            {
                var read = await Read(db.Games, players[r % 8]);
                if (read.Own is not { } own) continue;
                // the own entry and the top come from one version: the player stands in it where its rank says
                var mine = read.Top.Entries.Single(e => e.PlayerId == own.PlayerId);
                Assert.Equal((own.Rank, own.Score), (mine.Rank, mine.Score));
                Assert.Equal(read.Entries, read.Top.Entries.Count);
            }
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(posting);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_read_for_an_ended_or_unknown_session_finds_nothing(string kind)
    {
        using var db = new TestDatabase(kind, cluster);
        var player = await SignIn(db.Games, 1, "Ann");
        await db.Games.SubmitScoreAsync(Board, player.Id, 5, Now);
        Assert.NotNull(await db.Games.SessionLeaderboardAsync(player.Token, Now, Board));
        Assert.Null(await db.Games.SessionLeaderboardAsync(player.Token, Now.AddDays(31), Board));
        Assert.Null(await db.Games.SessionLeaderboardAsync(RandomNumberGenerator.GetBytes(32), Now, Board));
        await new SqlGamesStore(db.Another()).EndSessionAsync(player.Token);
        Assert.Null(await db.Games.SessionLeaderboardAsync(player.Token, Now, Board));
    }
}
