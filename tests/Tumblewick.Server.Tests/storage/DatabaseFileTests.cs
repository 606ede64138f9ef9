/*
 * Starts the server on database files in different states and checks whether it refuses the file,
 * migrates it or goes on serving with no room to write. The refusal tests go through Serve, which
 * runs the real command line and returns its exit code and output; the others start a test server
 * and talk to it over HTTP. SQLite connections opened beside the server prepare the file or look
 * into it, with pooling off so that disposing them really closes the file. Each test has a folder
 * of its own and deletes it in a finally block.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>The database file is checked when the server starts: a damaged or foreign file is refused, an older one of ours migrated.</summary>
public class DatabaseFileTests
{
    /// <summary>
    /// Runs the server's command line inside the test process, with both writers going to one text
    /// so a message is found whichever it went to. Port 0 lets the system pick a free port, so
    /// tests do not collide. A refused file ends the run by itself, which is what the callers wait
    /// for.
    /// </summary>
    static async Task<(int Code, string Output)> Serve(string folder)
    {
        var output = new StringWriter();
        var run = ServerCommandLine.RunAsync(["--port", "0", "--data", folder], output, output);
        // a file the checks let through would be served until the end of the run
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the server started on the file: " + output);
        // The run has ended by now, so this await only fetches the exit code, or throws what the
        // run threw.
        return (await run, output.ToString());
    }

    /// <summary>
    /// Runs one or more SQL statements on the file, which SQLite creates if it is missing. The file
    /// is closed again on return, so a caller can read its bytes or start a server on it.
    /// </summary>
    static void Run(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_damaged_database_is_refused_with_a_clear_exit()
    {
        string folder = TempFolder.Make("damaged");
        try
        {
            // Forty sign-ins fill the players table. The server is stopped at the end of this
            // statement, before the file is touched.
            await using (var server = TestServer.Start(folder))
                for (int i = 0; i < 40; i++) await server.SignInAsync(name: $"Player {i}");
            string file = Path.Combine(folder, SqliteDatabase.FileName);
            // Pages left in a write-ahead log would be read in place of those in the main file and
            // could hide the damage done below.
            Assert.False(File.Exists(file + "-wal"));
            long root;
            using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                connection.Open();
                using var find = connection.CreateCommand();
                // The root page is where SQLite starts reading a table, so damage there is met by
                // a read of the players.
                find.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'players';";
                root = (long)find.ExecuteScalar()!;
            }
            // scramble the players' page past its header, as a failing disk might
            var bytes = File.ReadAllBytes(file);
            // Pages are counted from 1 and taken to be 4096 bytes: root page 5 would start at byte
            // 16384 and be overwritten from 16396 to its end, as 12 + 4084 = 4096. The fixed seed
            // gives the same damage on each run.
            new Random(7).NextBytes(bytes.AsSpan((int)(root - 1) * 4096 + 12, 4084));
            File.WriteAllBytes(file, bytes);

            var (code, output) = await Serve(folder);
            Assert.Equal(1, code);
            Assert.Contains("is damaged", output);
            Assert.Contains("restore it from a backup", output);
            // Stack trace lines in .NET begin this way; the operator should get a message, not a
            // trace.
            Assert.DoesNotContain("   at ", output);
        }
        finally { TempFolder.Delete(folder); }
    }

    /// <summary>
    /// Three ways of not being ours: a table with no id or version set, another program's
    /// application id over a grants table and version 1 that resemble our first schema, and a bare
    /// version number over a photos table.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT);")]
    [InlineData("PRAGMA application_id = 1234; CREATE TABLE grants (id INTEGER PRIMARY KEY); PRAGMA user_version = 1;")]
    [InlineData("PRAGMA user_version = 3; CREATE TABLE photos (id INTEGER PRIMARY KEY);")]
    public async Task Another_programs_database_is_refused_and_left_as_it_was(string made)
    {
        string folder = TempFolder.Make("foreign");
        try
        {
            string file = Path.Combine(folder, SqliteDatabase.FileName);
            Run(file, made);
            // Comparing the whole file shows that the check comes before any write; even a change
            // of journal mode would alter bytes in the header.
            byte[] before = File.ReadAllBytes(file);
            var (code, output) = await Serve(folder);
            Assert.Equal(1, code);
            Assert.Contains("is not a database of this server", output);
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_at_all_is_refused()
    {
        string folder = TempFolder.Make("junk");
        try
        {
            // The file must hold something, since SQLite takes an empty one for a new database.
            // 9000 bytes are more than its 100-byte header, and they lack the signature it begins
            // with.
            File.WriteAllBytes(Path.Combine(folder, SqliteDatabase.FileName), Encoding.ASCII.GetBytes(new string('x', 9000)));
            var (code, output) = await Serve(folder);
            Assert.Equal(1, code);
            Assert.Contains("not a database", output);
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public async Task A_full_disk_is_a_503_with_one_log_line_and_reads_go_on()
    {
        string folder = TempFolder.Make("full");
        try
        {
            // Starting and stopping once creates the tables, so the page count read next already
            // includes them.
            await using (var first = TestServer.Start(folder)) { }
            long pages;
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteDatabase.FileName)};Pooling=False"))
            {
                connection.Open();
                using var count = connection.CreateCommand();
                count.CommandText = "PRAGMA page_count;";
                pages = (long)count.ExecuteScalar()!;
            }
            // the file may grow by a few pages and no more, as if the disk were full
            await using var server = TestServer.Start(folder, configure: o => o with { SqliteMaxPages = pages + 12 });
            var player = await server.SignInAsync();
            // At 4096 bytes a page, a save stored as it is needs about 49 pages, far more than the
            // 12 to spare.
            var big = new string('x', 200_000);
            int status = 0;
            string body = "";
            // Each round writes a new save name on base version 0, so no version conflict can get
            // in the way. The loop stops at the first 503, which is why one log line is expected
            // below.
            for (int version = 0; version < 10 && status != 503; version++)
            {
                (status, body) = await player.Put($"/games/snapshots/save{version}", new { data = big, baseVersion = 0 });
                Assert.True(status is 200 or 503, $"{status} {body}");
            }
            // The loop can also end after ten saves that all fitted, so the 503 has to be checked
            // here.
            Assert.Equal(503, status);
            Assert.Equal("unavailable", JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
            Assert.Single(server.Log.All, l => l.Contains("no room left"));
            Assert.DoesNotContain(server.Log.All, l => l.Contains("   at "));
            // what is stored can still be read, and the server still answers
            Assert.Equal(200, (await player.Get("/games/player")).Status);
            Assert.Equal("ok", await server.Http.GetStringAsync("/health"));
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public async Task A_database_from_before_accounts_were_keyed_by_the_whole_identifier_keeps_every_player()
    {
        string folder = TempFolder.Make("migrate");
        try
        {
            // The last twelve digits, 0305E82C3301, are the device id that keys the rows of the
            // old schema.
            const string installation = "3F2504E0-4F89-41D3-9A0C-0305E82C3301";
            byte[] tokenRaw = RandomNumberGenerator.GetBytes(32);
            // The client holds the 32 bytes as URL-safe Base64 without padding, 43 characters,
            // while the sessions table holds the SHA-256 of the raw bytes.
            string token = Convert.ToBase64String(tokenRaw).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            // Writes bytes as an SQL blob literal: 0A FF becomes X'0AFF'.
            string hex(byte[] b) => "X'" + Convert.ToHexString(b) + "'";
            // Must be computed just as the server hashes an installation, prefix included;
            // otherwise the sign-in below would find no match and make a new player.
            byte[] key = SHA256.HashData(Encoding.UTF8.GetBytes("tumblewick installation " + installation));
            string file = Path.Combine(folder, SqliteDatabase.FileName);
            // the first schema, as a server of before made it (no application id yet)
            Run(file, OldSchema + $"""
                INSERT INTO players VALUES ('0305E82C3301', {hex(key)}, 'Old Ann', 1000);
                INSERT INTO sessions VALUES ({hex(SHA256.HashData(tokenRaw))}, '0305E82C3301', 1000, 99999999999999);
                INSERT INTO scores VALUES ('TWKL00000000000001', '0305E82C3301', 42, 1000);
                INSERT INTO achievements VALUES ('0305E82C3301', 'TWKA00000000000002', 100, 1000, 1000);
                INSERT INTO snapshots VALUES ('0305E82C3301', 'game_save_data', X'7361766564', 5000, 3, 1000);
                INSERT INTO grants (device_id, balls, granted_at) VALUES ('0305E82C3301', 4, 1000);
                PRAGMA user_version = 1;
                """);

            // The file still has the old schema here, so the migration has to happen during this
            // start.
            await using var server = TestServer.Start(folder);
            // the session from before still works, and the whole identifier finds the same player
            var old = new TestPlayer(server, token, "0305E82C3301", installation);
            Assert.Equal("Old Ann", (await old.GetJson("/games/player")).GetProperty("playerName").GetString());
            var (status, body) = await server.Send(HttpMethod.Post, "/games/sign-in", JsonContent.Create(new { installationId = installation }));
            Assert.Equal(200, status);
            Assert.False(JsonDocument.Parse(body).RootElement.GetProperty("newPlayer").GetBoolean());
            var save = await old.GetJson("/games/snapshots/game_save_data");
            Assert.Equal(("saved", 3L), (save.GetProperty("data").GetString(), save.GetProperty("version").GetInt64()));
            var board = await old.GetJson("/games/leaderboards/TWKL00000000000001");
            Assert.Equal((1L, 42L, 1L), (board.GetProperty("entries").GetInt64(), board.GetProperty("you").GetProperty("score").GetInt64(), board.GetProperty("you").GetProperty("rank").GetInt64()));
            Assert.Contains((await old.GetJson("/games/achievements")).GetProperty("achievements").EnumerateArray(), a => a.GetProperty("key").GetString() == "stage1" && a.GetProperty("unlocked").GetBoolean());
            // The old grant was never claimed, so its 4 balls are still paid out under the device
            // id.
            Assert.Equal((200, "4"), await server.CheckRewardAsync("0305E82C3301"));

            using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA application_id;";
            // The old file had no application id, so the migration must have set it. SQLite
            // returns integers as long, hence the cast.
            Assert.Equal((long)SqliteDatabase.ApplicationId, check.ExecuteScalar());
        }
        finally { TempFolder.Delete(folder); }
    }

    /// <summary>
    /// The tables as they were when the device id was the players' key. Keep this text as it is
    /// when the current schema changes, or the test no longer covers old files. The version is set
    /// by the test, after its rows. The blank last line ends the text with a line break, so the
    /// inserts start on a line of their own.
    /// </summary>
    const string OldSchema =
        """
        CREATE TABLE grants (id INTEGER PRIMARY KEY, device_id TEXT NOT NULL, balls INTEGER NOT NULL CHECK (balls > 0), granted_at INTEGER NOT NULL, claimed_at INTEGER);
        CREATE INDEX grants_waiting ON grants (device_id) WHERE claimed_at IS NULL;
        CREATE TABLE players (device_id TEXT PRIMARY KEY, device_key_hash BLOB NOT NULL, player_name TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE TABLE sessions (token_hash BLOB PRIMARY KEY, device_id TEXT NOT NULL REFERENCES players (device_id), created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL);
        CREATE INDEX sessions_device ON sessions (device_id, created_at);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE achievements (device_id TEXT NOT NULL REFERENCES players (device_id), achievement_id TEXT NOT NULL, percent REAL NOT NULL CHECK (percent >= 0 AND percent <= 100), unlocked_at INTEGER, updated_at INTEGER NOT NULL, PRIMARY KEY (device_id, achievement_id));
        CREATE TABLE scores (board_id TEXT NOT NULL, device_id TEXT NOT NULL REFERENCES players (device_id), score INTEGER NOT NULL, achieved_at INTEGER NOT NULL, PRIMARY KEY (board_id, device_id));
        CREATE INDEX scores_rank ON scores (board_id, score DESC, achieved_at, device_id);
        CREATE TABLE snapshots (device_id TEXT NOT NULL REFERENCES players (device_id), name TEXT NOT NULL, data BLOB NOT NULL, played_time_ms INTEGER NOT NULL, version INTEGER NOT NULL, modified_at INTEGER NOT NULL, PRIMARY KEY (device_id, name));

        """;
}
