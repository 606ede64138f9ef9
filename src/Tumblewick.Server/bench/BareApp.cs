using System.Net;
using Microsoft.Data.Sqlite;

namespace Tumblewick.Server.Bench;

/// <summary>
/// The yardstick: a bare ASP.NET Core app over a bare SQLite file, as durable as the server's own
/// (write-ahead log, a full sync at each commit), with one write and one read by key. Nothing of
/// the game in it: what any web app over SQLite costs on this machine.
/// </summary>
static class BareApp
{
    public static WebApplication Build(string folder)
    {
        string file = Path.Combine(folder, "bare.db");
        string connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true }.ToString();
        using (var setup = new SqliteConnection(connection))
        {
            setup.Open();
            using var command = setup.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS rows (id INTEGER PRIMARY KEY, n INTEGER NOT NULL, data BLOB);";
            command.ExecuteNonQuery();
        }
        var gate = new SemaphoreSlim(1, 1);
        SqliteConnection Open()
        {
            var c = new SqliteConnection(connection);
            c.Open();
            using var pragma = c.CreateCommand();
            pragma.CommandText = "PRAGMA synchronous = FULL;";
            pragma.ExecuteNonQuery();
            return c;
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost("/write/{id:long}", async (long id) =>
        {
            await gate.WaitAsync();
            try
            {
                using var c = Open();
                using var t = c.BeginTransaction(deferred: false);
                using var command = c.CreateCommand();
                command.Transaction = t;
                command.CommandText = "INSERT INTO rows (id, n) VALUES ($id, 1) ON CONFLICT (id) DO UPDATE SET n = n + 1 RETURNING n;";
                command.Parameters.AddWithValue("$id", id);
                long n = (long)command.ExecuteScalar()!;
                t.Commit();
                return Results.Text(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            finally { gate.Release(); }
        });
        app.MapGet("/read/{id:long}", (long id) =>
        {
            using var c = Open();
            using var command = c.CreateCommand();
            command.CommandText = "SELECT n FROM rows WHERE id = $id;";
            command.Parameters.AddWithValue("$id", id);
            return Results.Text((command.ExecuteScalar() ?? 0L).ToString());
        });
        return app;
    }
}
