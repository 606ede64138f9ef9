using System.Net;
using System.Net.Sockets;
using System.Text;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Tests.Hosting;

/// <summary>
/// Connections that send nothing, or send too slowly, cost the server a bounded amount and never
/// stop it answering others: a ceiling on connections, a share of it per address, and timeouts.
/// </summary>
public class ConnectionFloodTests
{
    static readonly ConnectionLimits Small = new() { Total = 48, PerAddress = 12, HeadersTimeout = TimeSpan.FromSeconds(2), KeepAliveTimeout = TimeSpan.FromSeconds(2) };

    /// <summary>A client whose connections come from another loopback address, as another machine's would.</summary>
    static HttpClient From(IPAddress source, Uri server) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = server };

    static async Task<Socket> Idle(IPAddress source, Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(source, 0));
        // a connection over the limit may be reset before the handshake is even seen here
        try { await socket.ConnectAsync(server.Host, server.Port); } catch (SocketException) { }
        return socket;
    }

    /// <summary>True once the server has closed the connection (a read gives nothing, or the socket was reset).</summary>
    static async Task<bool> ClosedByServer(Socket socket, TimeSpan within)
    {
        using var wait = new CancellationTokenSource(within);
        try { return await socket.ReceiveAsync(new byte[256], SocketFlags.None, wait.Token) == 0; }
        catch (SocketException) { return true; }
        catch (OperationCanceledException) { return false; }
    }

    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_leaves_the_server_answering_others()
    {
        await using var server = TestServer.Start(configure: o => o with { Connections = Small });
        var flooder = IPAddress.Parse("127.0.0.1");
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < 200; i++) sockets.Add(await Idle(flooder, server.Address));

            // beyond its share, the address's connections are closed at once, so they hold nothing
            var beyond = await Task.WhenAll(sockets.Skip(Small.PerAddress).Select(s => ClosedByServer(s, TimeSpan.FromSeconds(20))));
            Assert.All(beyond, Assert.True);

            using var other = From(IPAddress.Parse("127.0.0.2"), server.Address);
            Assert.Equal("ok", await other.GetStringAsync("/health"));

            // and the ones it kept, having sent no request, are closed by the headers timeout
            var kept = await Task.WhenAll(sockets.Take(Small.PerAddress).Select(s => ClosedByServer(s, TimeSpan.FromSeconds(30))));
            Assert.All(kept, Assert.True);
            using var again = From(flooder, server.Address);
            Assert.Equal("ok", await again.GetStringAsync("/health"));
        }
        finally { foreach (var s in sockets) s.Dispose(); }
        Assert.Contains(server.Log.All, l => l.Contains("connections from 127.0.0.1 refused"));
        Assert.True(server.Log.All.Count(l => l.Contains("refused")) < 5, "a flood must not flood the log");
    }

    [Fact]
    public async Task Many_addresses_together_meet_the_ceiling_and_the_server_stays_up()
    {
        await using var server = TestServer.Start(configure: o => o with { Connections = Small });
        var sockets = new List<Socket>();
        try
        {
            // eight addresses of twelve each: twice the ceiling of 48
            for (int a = 10; a < 18; a++)
                for (int i = 0; i < Small.PerAddress; i++)
                    sockets.Add(await Idle(IPAddress.Parse($"127.0.1.{a}"), server.Address));
            var closed = await Task.WhenAll(sockets.Select(s => ClosedByServer(s, TimeSpan.FromSeconds(30))));
            // every one is closed in the end: the ones over the ceiling at once, the rest by the timeout
            Assert.All(closed, Assert.True);
            using var other = From(IPAddress.Parse("127.0.0.2"), server.Address);
            Assert.Equal("ok", await other.GetStringAsync("/health"));
        }
        finally { foreach (var s in sockets) s.Dispose(); }
    }

    [Fact]
    public async Task A_body_sent_too_slowly_or_cut_off_is_a_400_with_one_log_line()
    {
        await using var server = TestServer.Start(configure: o => o with { Connections = Small with { MinBodyBytesPerSecond = 1000 } });
        var player = await server.SignInAsync();

        async Task<string> Send(string path, string contentType, bool cutOff)
        {
            using var socket = await Idle(IPAddress.Loopback, server.Address);
            string head = $"POST {path} HTTP/1.1\r\nHost: {server.Address.Authority}\r\nAuthorization: Bearer {player.Token}\r\n" +
                $"Content-Type: {contentType}\r\nContent-Length: 200\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(head + "{\"score\""));
            if (cutOff) socket.Shutdown(SocketShutdown.Send);
            var answer = new StringBuilder();
            var buffer = new byte[4096];
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                int n;
                while ((n = await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token)) > 0) answer.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            catch (SocketException) { }
            return answer.ToString();
        }

        foreach (bool cutOff in new[] { true, false })
            foreach (var (path, type) in new[] { ("/games/leaderboards/TWKL00000000000001/scores", "application/json"), (TestServer.RewardPath, "application/x-www-form-urlencoded") })
            {
                int before = server.Log.All.Count;
                string answer = await Send(path, type, cutOff);
                // a client that stopped sending has closed its side, and the server's answer may find nobody
                if (!cutOff || answer.Length > 0) Assert.True(answer.StartsWith("HTTP/1.1 400"), $"{path} {(cutOff ? "cut off" : "slow")}: {answer}");
                for (int i = 0; i < 40 && server.Log.All.Skip(before).All(l => !l.Contains("the body could not be read")); i++) await Task.Delay(50);
                var lines = server.Log.All.Skip(before).ToList();
                // a request whose client has gone may end before it is read at all, and then says nothing
                Assert.InRange(lines.Count(l => l.Contains("the body could not be read")), cutOff ? 0 : 1, 1);
                Assert.DoesNotContain(lines, l => l.Contains("   at ") || l.StartsWith("Error"));
            }
        Assert.Equal("ok", await server.Http.GetStringAsync("/health"));
    }
}
