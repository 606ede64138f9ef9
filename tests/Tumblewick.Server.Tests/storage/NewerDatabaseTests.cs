using Microsoft.Data.Sqlite;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage.Postgres;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>
/// A database a newer server has written is refused by an older one, by the server and by the
/// verbs alike, before anything is written to it: an older server would otherwise serve tables it
/// does not know and mark the file as its own version, and the newer server would find its file
/// changed under it.
/// </summary>
[Collection(PostgresCollection.Name)]
public class NewerDatabaseTests(PostgresCluster cluster)
{
    public static TheoryData<string, string> Cases => new()
    {
        { TestDatabase.Sqlite, "serve" }, { TestDatabase.Sqlite, "grant" },
        { TestDatabase.Postgres, "serve" }, { TestDatabase.Postgres, "grant" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_database_of_a_newer_server_is_refused_with_a_clear_exit_and_left_as_it_was(string kind, string verb)
    {
        string folder = TempFolder.Make("newer");
        try
        {
            string? address = kind == TestDatabase.Postgres ? cluster.NewDatabase() : null;
            await using (var server = TestServer.Start(folder, configure: o => o with { Database = address }))
                await server.SignInAsync(name: "Ann");
            string file = Path.Combine(folder, SqliteDatabase.FileName);
            long newer = (kind == TestDatabase.Sqlite ? SqliteSchema.CurrentVersion : PostgresSchema.CurrentVersion) + 1;
            // what a newer server leaves: a higher version and a table this one does not know
            if (address is null)
            {
                using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = $"CREATE TABLE friends (a INTEGER, b INTEGER); PRAGMA user_version = {newer};";
                command.ExecuteNonQuery();
            }
            else
            {
                using var database = new PostgresDatabase(address);
                await database.WriteAsync(sql => sql.ExecuteAsync("CREATE TABLE friends (a BIGINT, b BIGINT); UPDATE tumblewick_schema SET version = @v;", ("@v", newer)));
            }
            byte[]? before = address is null ? File.ReadAllBytes(file) : null;

            string[] where = address is null ? ["--data", folder] : ["--data", folder, "--database", address];
            string[] args = verb == "serve" ? ["--port", "0", .. where] : ["grant", "0123456789AB", "5", .. where];
            var output = new StringWriter();
            var run = ServerCommandLine.RunAsync(args, output, output);
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the newer database was taken: " + output);

            Assert.Equal(1, await run);
            Assert.Contains($"was made by a newer server (schema {newer}, this server knows {newer - 1}); run a server at least as new on it", output.ToString());
            Assert.DoesNotContain("   at ", output.ToString());
            if (address is null)
            {
                Assert.Equal(before, File.ReadAllBytes(file));
            }
            else
            {
                using var database = new PostgresDatabase(address);
                Assert.Equal(newer, await database.ReadOneAsync(sql => sql.LongAsync("SELECT version FROM tumblewick_schema;")));
                Assert.Equal(0, await database.ReadOneAsync(sql => sql.LongAsync("SELECT COUNT(*) FROM grants;")));
            }
        }
        finally { TempFolder.Delete(folder); }
    }
}
