/*
 * Runs two server processes against one PostgreSQL database and checks that killing one loses no
 * answered work and counts none twice. Sixteen clients loop over a score post, a save and a reward
 * claim through Send, which moves a failed request to the other server, while a granter in the
 * test process keeps adding balls. Each client records only what was answered. After the kill and
 * a further stretch of load, everything is stopped, and only then are those records compared with
 * the database and the surviving server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// Two server processes on one PostgreSQL database under claims, saves and score posts from many
/// clients; one is killed outright in the middle, and the clients carry on against the other.
/// </summary>
[Collection(PostgresCollection.Name)]
public class TwoServersTests(PostgresCluster cluster)
{
    const string Snapshot = "/games/snapshots/game_save_data";
    const string BestStage = "/games/leaderboards/TWKL00000000000001";
    /// <summary>
    /// All clients share one machine's address and send without pause, so with limits on, refusals
    /// would fail the status checks in Burst.
    /// </summary>
    static readonly string[] NoLimits = ["--sign-ins-per-minute", "0", "--scores-per-minute", "0", "--claims-per-minute", "0", "--max-connections-per-address", "0"];

    /// <summary>
    /// One player's record of what the servers have answered. Its own Burst task is the only
    /// writer, and the test reads the fields after that task has ended, so they need no locking.
    /// </summary>
    sealed class Client(string device, string token)
    {
        public string Device => device;
        public string Token => token;
        public long SavedVersion, PostedScore, Answered;
    }

    [Fact]
    public async Task Nothing_acknowledged_is_lost_or_doubled_when_one_of_two_servers_is_killed_mid_burst()
    {
        // Both servers get this one address but separate data folders, so the database is the
        // state they share. The test opens its own connection to it as well, which outlives the
        // kill.
        string address = cluster.NewDatabase();
        string folderA = TempFolder.Make("two-a"), folderB = TempFolder.Make("two-b");
        var ledger = await Databases.PreparedAsync(address, folderA);
        var grants = new SqlRewardStore(ledger);
        try
        {
            using var a = ChildServer.Start(folderA, ["--database", address, .. NoLimits]);
            using var b = ChildServer.Start(folderB, ["--database", address, .. NoLimits]);
            using var httpA = new HttpClient { BaseAddress = a.Address, Timeout = TimeSpan.FromSeconds(20) };
            using var httpB = new HttpClient { BaseAddress = b.Address, Timeout = TimeSpan.FromSeconds(20) };

            var clients = new List<Client>();
            // Even clients sign in at A and odd ones at B. Their later requests go to both, so a
            // token issued by one server has to be accepted by the other.
            for (int i = 0; i < 16; i++)
            {
                var signIn = await (i % 2 == 0 ? httpA : httpB).PostAsJsonAsync("/games/sign-in", new { installationId = Guid.NewGuid().ToString() });
                var json = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement;
                clients.Add(new Client(json.GetProperty("player").GetProperty("deviceId").GetString()!, json.GetProperty("token").GetString()!));
            }

            bool aAlive = true;
            int acknowledged = 0;
            using var stop = new CancellationTokenSource();
            var granter = Task.Run(async () =>
            {
                // The fixed seed repeats the same sequence of devices and sizes, 1 to 3 balls
                // each. Nothing is tallied here, because the final check sums the rows in the
                // grants table.
                var random = new Random(5);
                while (!stop.IsCancellationRequested)
                {
                    var device = clients[random.Next(clients.Count)].Device;
                    await grants.AddGrantAsync(device, 1 + random.Next(3), RewardLimits.MaxPendingBalls, DateTimeOffset.UtcNow);
                    await Task.Delay(2);
                }
            });

            // each request goes to either server in turn; after the kill, and whenever one fails, to the other
            async Task<HttpResponseMessage> Send(Func<HttpRequestMessage> make, int turn)
            {
                // Each failed try raises attempt and so flips the parity: turn 4 tries A, then B,
                // then A again. After the kill every try goes to B. Any status below 500 counts as
                // an answer, a conflict included, and is left to the caller to judge.
                for (int attempt = 0; ; attempt++)
                {
                    var http = Volatile.Read(ref aAlive) && (turn + attempt) % 2 == 0 ? httpA : httpB;
                    try
                    {
                        // The request is built anew for each try because HttpClient refuses to
                        // send the same message twice.
                        var response = await http.SendAsync(make());
                        if ((int)response.StatusCode < 500) return response;
                    }
                    catch (HttpRequestException) { }
                    catch (TaskCanceledException) { }
                    // Gives up after 22 failed tries (attempts 0 to 21), so that a test with no
                    // working server ends instead of looping.
                    if (attempt > 20) throw new InvalidOperationException("neither server answered");
                }
            }

            HttpRequestMessage Request(HttpMethod method, string path, Client c, HttpContent? content = null)
            {
                var request = new HttpRequestMessage(method, path) { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", c.Token);
                return request;
            }

            async Task Burst(Client c, int seed)
            {
                // A round takes three turns, an odd number, so each kind of request changes server
                // from round to round. Client 0 posts its score to A on turn 0 and to B on turn 3.
                int turn = seed;
                while (!stop.IsCancellationRequested)
                {
                    // Scores climb by one to 60 and then repeat 60. A retry sends the same score,
                    // so it does no harm if the first try was already stored.
                    long score = c.PostedScore + 1;
                    using (var posted = await Send(() => Request(HttpMethod.Post, BestStage + "/scores", c, JsonContent.Create(new { score = Math.Min(score, 60) })), turn++))
                        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
                    c.PostedScore = Math.Min(score, 60);

                    // Only this client writes its snapshot, so each save must move the version on
                    // by exactly one. The text carries the device and version, which lets a later
                    // read tell which write is stored.
                    long next = c.SavedVersion + 1;
                    using (var saved = await Send(() => Request(HttpMethod.Put, Snapshot, c,
                               JsonContent.Create(new { data = $"{c.Device} save {next}", baseVersion = c.SavedVersion, playedTimeMs = next })), turn++))
                    {
                        if (saved.StatusCode == HttpStatusCode.Conflict)
                        {
                            // the write in flight at the kill committed, unanswered: it is ours, and one version on
                            var current = JsonDocument.Parse(await saved.Content.ReadAsStringAsync()).RootElement.GetProperty("current");
                            Assert.Equal(next, current.GetProperty("version").GetInt64());
                            Assert.Equal($"{c.Device} save {next}", current.GetProperty("data").GetString());
                        }
                        else Assert.Equal(HttpStatusCode.OK, saved.StatusCode);
                    }
                    // Reached after a plain success and after a conflict that proved to be this
                    // client's own write, so the next save builds on the version the server holds.
                    c.SavedVersion = next;

                    // a claim keeps its token until it has an answer, whichever server gives it
                    string claim = Guid.NewGuid().ToString("N");
                    using (var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, TestServer.RewardPath)
                           {
                               Content = new FormUrlEncodedContent([new("1352", $"idx={c.Device}&gameid=1352"), new("idx", c.Device), new("gameid", "1352"), new("claim", claim)]),
                           }, turn++))
                    {
                        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                        // Added once per claim, however many tries it took. If a try was committed
                        // but its answer lost, the repeat with the same token must return the same
                        // number, or this sum falls short of the ledger.
                        c.Answered += long.Parse(await answer.Content.ReadAsStringAsync());
                    }
                    // Counts whole rounds of score, save and claim, not single requests.
                    Interlocked.Increment(ref acknowledged);
                }
            }

            var bursts = clients.Select((c, i) => Task.Run(() => Burst(c, i))).ToList();
            // One deadline covers both waits, before and after the kill.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Volatile.Read(ref acknowledged) < 200 && DateTime.UtcNow < until) await Task.Delay(5);
            // The flag changes only after the process has gone, so in between clients still pick
            // A, fail and have to move over to B by themselves.
            a.KillHard();
            Volatile.Write(ref aAlive, false);
            int atKill = Volatile.Read(ref acknowledged);
            while (Volatile.Read(ref acknowledged) < atKill + 200 && DateTime.UtcNow < until) await Task.Delay(5);
            // The loops look at the token only between rounds, so each client finishes the round
            // it is in and leaves no request unanswered. Waiting for the bursts also brings out
            // any assertion that failed inside them.
            stop.Cancel();
            await Task.WhenAll(bursts);
            // The granter must have ended before the ledger is read: a grant landing between the
            // pending read and the totals would upset the sums.
            await granter;
            Assert.True(Volatile.Read(ref acknowledged) >= atKill + 200, "too few answers after the kill");

            // the ledger: every ball granted is waiting, or was claimed and told to its device exactly once
            var pending = (await grants.PendingGrantsAsync()).GroupBy(g => g.DeviceId).ToDictionary(g => g.Key, g => g.Sum(x => (long)x.Balls));
            foreach (var c in clients)
            {
                // The total takes in claimed and waiting rows alike. With grants of 3 and 2 and
                // only the 3 claimed, it is 5 = 3 answered + 2 pending. A claim paid twice makes
                // the right side larger, a lost one smaller. COALESCE turns the null sum of a
                // device without grants into 0.
                long total = await ledger.ReadAsync(sql => sql.LongAsync("SELECT CAST(COALESCE(SUM(balls), 0) AS BIGINT) FROM grants WHERE device_id = @device;", ("@device", c.Device)));
                Assert.Equal(total, c.Answered + pending.GetValueOrDefault(c.Device));

                // Asked of B, the only server left, so what A acknowledged before it died must be
                // readable here too.
                using var save = await httpB.SendAsync(Request(HttpMethod.Get, Snapshot, c));
                var stored = JsonDocument.Parse(await save.Content.ReadAsStringAsync()).RootElement;
                Assert.Equal(c.SavedVersion, stored.GetProperty("version").GetInt64());
                Assert.Equal($"{c.Device} save {c.SavedVersion}", stored.GetProperty("data").GetString());
                using var board = await httpB.SendAsync(Request(HttpMethod.Get, BestStage, c));
                Assert.Equal(c.PostedScore, JsonDocument.Parse(await board.Content.ReadAsStringAsync()).RootElement.GetProperty("you").GetProperty("score").GetInt64());
            }
        }
        finally
        {
            (ledger as IDisposable)?.Dispose();
            // Both servers were disposed on leaving the try block, so neither process is still
            // using its folder.
            TempFolder.Delete(folderA);
            TempFolder.Delete(folderB);
        }
    }
}
