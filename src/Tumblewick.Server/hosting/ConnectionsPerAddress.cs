using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// Kestrel's connection ceiling counts every client together; this keeps any one address to its
/// share of it, so a flood of idle connections from one machine closes at once instead of
/// crowding out the players and the load balancer's health checks.
/// </summary>
sealed class ConnectionsPerAddress(int limit, ILogger log)
{
    readonly ConcurrentDictionary<IPAddress, int> open = new();
    long refused;

    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        if (limit <= 0 || (connection.RemoteEndPoint as IPEndPoint)?.Address is not { } address)
        {
            await next(connection);
            return;
        }
        if (open.AddOrUpdate(address, 1, (_, n) => n + 1) > limit)
        {
            Leave(address);
            // one line now and then, not one per refused connection: a flood must not fill the log
            if (Interlocked.Increment(ref refused) % 1000 == 1)
                log.LogWarning("connections from {Address} refused: it holds the {Limit} it may (refused {Count} so far)", address, limit, Interlocked.Read(ref refused));
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try { await next(connection); }
        finally { Leave(address); }
    };

    void Leave(IPAddress address)
    {
        if (open.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0) open.TryRemove(KeyValuePair.Create(address, 0));
    }
}
