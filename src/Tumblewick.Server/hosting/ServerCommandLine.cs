/*
 * Turns the command line into one run of a verb and a process exit code. RunAsync settles help and
 * bench from the first argument; other command lines go through ServerOptions.Parse, which takes
 * out the options and leaves the verb with its operands. Serving is done here by ServeAsync, which
 * builds the app, starts it and waits for shutdown, while the remaining verbs are handed to their
 * own classes with the same parsed options. Failures that a person at the terminal can act on come
 * back as exceptions, which RunAsync turns into a message and a code.
 */
using Tumblewick.Server.Operators;
using Tumblewick.Server.Outreach;
using Tumblewick.Server.Rewards;

namespace Tumblewick.Server.Hosting;

/// <summary>The server's verbs: serve (the default), grant and grants.</summary>
static class ServerCommandLine
{
    public const string Usage =
        """
        Usage (Tumblewick's server):
          Tumblewick.Server [--address IP] [--port N] [--data DIR] [--game-id ID]
                            [--catalogue DIR] [--public-address URL] [--store-address URL]
                            [--package ID] [--fill-rate PERCENT | --no-ads] [--database URL]
                            [--stages N] [--allowed-hosts HOST,...] [limits, see below]
              serve the reward endpoint, the games service, the cross-promotion catalogue,
              the house adverts, the operators' console at /console and the public boards
              at /leaderboards (default 127.0.0.1:33364)
          Tumblewick.Server grant DEVICE BALLS [--data DIR | --database URL]
              grant BALLS balls to the device whose short identifier is DEVICE (12 hexadecimal digits)
          Tumblewick.Server grants [DEVICE] [--data DIR | --database URL]
              list the grants not yet handed out
          Tumblewick.Server operator add NAME [--data DIR | --database URL]
              make an operator of the console at /console; the password is asked for at the
              terminal (or read as the first line of standard input)
          Tumblewick.Server operator remove NAME [--data DIR | --database URL]
              remove an operator and end their sessions
          Tumblewick.Server operators [--data DIR | --database URL]
              list the operators
          Tumblewick.Server bench [--database URL] [--clients 1,16,64] [--seconds S] [--entries N] [--server-cores N]
              measure claims, score posts, board reads and saves against a bare server

        --database postgresql://USER@HOST:PORT/DB keeps everything in PostgreSQL instead of the
        data folder's SQLite file, so several servers can share it; --database-connections N is the
        most connections each server opens to it (default 32; keep the servers' sum under its max_connections).
        Limits: --max-connections N, --max-connections-per-address N (0: none), --header-timeout S,
        --keep-alive-timeout S, --min-body-rate BYTES, --sign-ins-per-minute N (per address),
        --scores-per-minute N and --claims-per-minute N (per player; ten times as many per address).

        The verbs work on the same database whether or not servers are running on it.
        """;

    /// <summary>
    /// Gives 0 for help and for a server that shut down normally, 2 for a wrong command line and 1
    /// for a failure while running; the other verbs return their own code.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, IPasswordSource? passwords = null)
    {
        // Matches the first argument alone, whatever follows it: "help grant" prints the usage,
        // but "grant --help" goes on to the parser.
        if (args is ["help" or "-h" or "--help", ..])
        {
            output.WriteLine(Usage);
            return 0;
        }
        // Declared outside the try because the handlers below read Database and DataFolder; if
        // parsing throws, they see this fresh object.
        var options = new ServerOptions();
        // The last handler's database condition covers both its exception types, so without
        // --database an ArgumentException leaves this method uncaught.
        try
        {
            // Checked before the general parse because bench has settings of its own, which Split
            // separates from the server's options.
            if (args is ["bench", ..])
            {
                var (settings, serverArgs) = Bench.BenchVerb.Split(args.Skip(1).ToList());
                options = ServerOptions.Parse(serverArgs, out var extra);
                if (extra.Count > 0) throw new UsageException($"bench takes no \"{extra[0]}\"");
                return await Bench.BenchVerb.RunAsync(options, settings, serverArgs, output);
            }
            options = ServerOptions.Parse(args, out var rest);
            // With rest = [grant, D, 5] the verb is "grant" and the operands are [D, 5]; an empty
            // rest gives "serve" and no operands.
            string verb = rest.Count > 0 ? rest[0] : "serve";
            var operands = rest.Skip(1).ToList();
            switch (verb)
            {
                // Serve takes no operands: "serve now" fails the guard, falls to the default case
                // and is refused as unknown command "serve now".
                case "serve" when operands.Count == 0:
                    return await ServeAsync(options, output);
                case "grant":
                    return await GrantVerbs.GrantAsync(options, operands, output);
                case "grants":
                    return await GrantVerbs.ListAsync(options, operands, output);
                case "operator":
                    return await OperatorVerbs.RunAsync(options, operands, passwords ?? new ConsolePasswordSource(output), output);
                case "operators":
                    return await OperatorVerbs.ListAsync(options, operands, output);
                default:
                    throw new UsageException($"unknown command \"{string.Join(' ', rest)}\"");
            }
        }
        catch (UsageException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine();
            errors.WriteLine(Usage);
            return 2;
        }
        catch (CatalogueException e)
        {
            errors.WriteLine($"Tumblewick server: the catalogue cannot be served: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // a data folder that cannot be written, a damaged, foreign or newer file, a port already taken
            errors.WriteLine($"Tumblewick server: {e.Message} ({(options.Database is null ? $"data folder {Path.GetFullPath(options.DataFolder)}" : "database of --database")})");
            return 1;
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or ArgumentException && options.Database is not null)
        {
            // an address that cannot be read, a database that cannot be reached or refuses the user
            errors.WriteLine($"Tumblewick server: the PostgreSQL database of --database cannot be used: {e.Message}");
            return 1;
        }
    }

    static async Task<int> ServeAsync(ServerOptions options, TextWriter output)
    {
        // Build loads the catalogue and prepares the database, so either can fail before a port is
        // opened. The app is disposed on every way out, a failed start included.
        await using var app = ServerApp.Build(options);
        await app.StartAsync();
        // Printed after the start because the real port is known only then: with port 0 the line
        // shows the one Kestrel chose.
        output.WriteLine($"Tumblewick server listening on {ServerApp.ListeningAddress(app)}, data in {Path.GetFullPath(options.DataFolder)}");
        var catalogue = app.Services.GetRequiredService<Catalogue>();
        output.WriteLine($"catalogue of {catalogue.Games.Count} games ({catalogue.Promoted.Count} promoted) from {catalogue.Folder}; adverts fill {options.FillPercent}% of loads");
        // Holds the verb open until the host is told to stop, for example by Ctrl+C.
        await app.WaitForShutdownAsync();
        return 0;
    }
}
