/*
 * Checks that what the server has answered outlasts it, first over an orderly restart and then
 * over a kill in the middle of writing. The kill test runs the server as a child process, with
 * four writers that note the last save answered to them in a shared dictionary keyed by device id.
 * Once the process is dead, the file's integrity is checked, and a new server on the same folder
 * must return for each player the noted save or the one after it.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tumblewick.Server.Tests;

public class DurabilityTests
{
    const string Snapshot = "/games/snapshots/game_save_data";
    const string BestStage = "/games/leaderboards/TWKL00000000000001";

    [Fact]
    public async Task Everything_stored_is_there_after_a_restart()
    {
        string folder = TempFolder.Make("restart");
        var clock = new ManualClock();
        TestPlayer player;
        await using (var server = TestServer.Start(folder, clock))
        {
            player = await server.SignInAsync(name: "Kept");
            await player.Put(Snapshot, new { data = "saved", baseVersion = 0, playedTimeMs = 1234 });
            await player.Post(BestStage + "/scores", new { score = 42 });
            await player.Post("/games/achievements/TWKA00000000000002/unlock");
        }
        // The first server is disposed before this one starts, so what it returns can only come
        // from the folder.
        await using (var server = TestServer.Start(folder, clock))
        {
            // sessions live in the store, so a token from before the restart still works
            var again = player with { Server = server };
            var save = await again.GetJson(Snapshot);
            Assert.Equal(("saved", 1234L, 1L), (save.GetProperty("data").GetString(), save.GetProperty("playedTimeMs").GetInt64(), save.GetProperty("version").GetInt64()));
            Assert.Equal(42, (await again.GetJson(BestStage)).GetProperty("you").GetProperty("score").GetInt64());
            Assert.Contains((await again.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray(),
                a => a.GetProperty("key").GetString() == "stage1" && a.GetProperty("unlocked").GetBoolean());
            Assert.Equal("Kept", (await again.GetJson("/games/player")).GetProperty("playerName").GetString());
        }
        TempFolder.Delete(folder);
    }

    [Fact]
    public async Task A_server_killed_while_writing_loses_nothing_it_answered()
    {
        string folder = TempFolder.Make("kill");
        try
        {
            // Holds the version of the last answered save for each device. Versions go up by one
            // from 1, so the sum is the number of answered saves: four writers at 30 each make
            // 120.
            var acked = new ConcurrentDictionary<string, long>();
            var tokens = new Dictionary<string, string>();
            using (var child = ChildServer.Start(folder))
            using (var http = new HttpClient { BaseAddress = child.Address })
            {
                for (int i = 0; i < 4; i++)
                {
                    var signIn = await http.PostAsJsonAsync("/games/sign-in", new { installationId = Guid.NewGuid().ToString() });
                    var json = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement;
                    tokens[json.GetProperty("player").GetProperty("deviceId").GetString()!] = json.GetProperty("token").GetString()!;
                }

                // the grant verb writes the same file while the server runs
                var (code, output) = ChildServer.RunVerb("grant", "0123456789AB", "5", "--data", folder);
                Assert.True(code == 0, output);

                using var stop = new CancellationTokenSource();
                var writers = tokens.Select(t => Task.Run(() => WriteUntilGone(http, t.Key, t.Value, acked, stop.Token))).ToList();
                // the kill waits for the answers, however busy the machine; the limit only stops a hang
                var until = DateTime.UtcNow.AddSeconds(120);
                while (acked.Values.Sum() < 120 && DateTime.UtcNow < until) await Task.Delay(5);
                // The kill comes before the cancel so that it hits writers in the middle of their
                // requests; the other way round they could finish first and leave an idle server
                // to kill.
                child.KillHard();
                stop.Cancel();
                // Also brings out a failed assertion from a writer, which would otherwise go
                // unseen.
                await Task.WhenAll(writers);
            }
            // The wait above may have ended at its time limit instead, and then the kill would
            // have tested too little.
            Assert.True(acked.Values.Sum() >= 120, "the writers got too few answers before the kill");

            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "tumblewick-server.db")};Pooling=False"))
            {
                connection.Open();
                using var check = connection.CreateCommand();
                // Gives the single row "ok" when SQLite finds no damage. It runs before the new
                // server has opened the file.
                check.CommandText = "PRAGMA integrity_check;";
                Assert.Equal("ok", check.ExecuteScalar());
            }

            await using var server = TestServer.Start(folder);
            foreach (var (device, token) in tokens)
            {
                var player = new TestPlayer(server, token, device, "");
                var save = await player.GetJson(Snapshot);
                long version = save.GetProperty("version").GetInt64();
                long answered = acked.GetValueOrDefault(device);
                // the write in flight at the kill may have committed without its answer arriving
                Assert.InRange(version, answered, answered + 1);
                // Text, version and played time were all made from one number, so a save mixed
                // from two writes would not match.
                Assert.Equal($"{device} save {version}", save.GetProperty("data").GetString());
                Assert.Equal(version, save.GetProperty("playedTimeMs").GetInt64());
                // A round posts its score before its save, so after 30 answered saves the score
                // may be 31. It cannot be 32, because the writer waits for each answer.
                Assert.InRange((await player.GetJson(BestStage)).GetProperty("you").GetProperty("score").GetInt64(), answered, answered + 1);
            }
            // The grant was written by another process while the server ran, and has to survive
            // the kill too.
            Assert.Equal((200, "5"), await server.CheckRewardAsync("0123456789AB"));
        }
        finally { TempFolder.Delete(folder); }
    }

    /// <summary>Writes save after save and score after score for one player until the server is gone; records each answered save.</summary>
    static async Task WriteUntilGone(HttpClient http, string device, string token, ConcurrentDictionary<string, long> acked, CancellationToken stop)
    {
        long version = 0;
        // A broken connection is the expected end and is swallowed; a failed assertion passes on
        // to whoever awaits the task. The token is looked at only between rounds, so a cancel does
        // not cut off a request.
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // One number serves as score, played time and part of the save's text, and is the
                // version the save should get.
                long next = version + 1;
                using var score = new HttpRequestMessage(HttpMethod.Post, BestStage + "/scores") { Content = JsonContent.Create(new { score = next }) };
                score.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using (var answer = await http.SendAsync(score)) Assert.True(answer.IsSuccessStatusCode);
                using var save = new HttpRequestMessage(HttpMethod.Put, Snapshot)
                {
                    Content = JsonContent.Create(new { data = $"{device} save {next}", baseVersion = version, playedTimeMs = next }),
                };
                save.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using (var answer = await http.SendAsync(save)) Assert.True(answer.IsSuccessStatusCode);
                version = next;
                // Noted only after the answer to the save; noting it earlier would count a write
                // the server never confirmed.
                acked[device] = version;
            }
        }
        catch (HttpRequestException) { }
    }
}
