using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumblewick.Tests;

/// <summary>A request as it reached the scripted server: the request line, headers and the body's exact bytes.</summary>
sealed record ReceivedRequest(string Method, string Path, int Port, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A server on 127.0.0.1 that answers whatever the check scripts, byte for byte: a good answer,
/// junk that is not HTTP, a body far too large, a connection closed midway, or nothing at all
/// until the check ends. It records every request it was sent.
/// </summary>
sealed class ScriptedServer : IDisposable
{
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim received = new(0);
    readonly ConcurrentQueue<ReceivedRequest> requests = new();

    /// <summary>What to send back for a request; null sends nothing and keeps the connection open until the server stops.</summary>
    public Func<ReceivedRequest, byte[]?> Reply { get; set; } = _ => Answer(200, "0");

    public int Port { get; }
    public Uri Address => new($"http://127.0.0.1:{Port}");
    public IReadOnlyList<ReceivedRequest> Requests => requests.ToArray();

    public ScriptedServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A complete HTTP answer.</summary>
    public static byte[] Answer(int status, string body, string type = "text/plain; charset=utf-8")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} Status\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>Headers that promise a body, and only part of it before the connection closes.</summary>
    public static byte[] CutOff(string part, int promised) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {promised}\r\nConnection: close\r\n\r\n{part}");

    /// <summary>Waits for the next request to arrive: its arrival ends the wait, the limit only stops a hang.</summary>
    public void WaitForRequest() => Assert.True(received.Wait(TimeSpan.FromSeconds(60)), "no request reached the scripted server");

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request is null) return;
                requests.Enqueue(request);
                received.Release();
                var reply = Reply(request);
                if (reply is null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await stream.WriteAsync(reply, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { }
        }
    }

    async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk, stop.Token);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var first = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk, stop.Token);
            if (n == 0) break;
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return new ReceivedRequest(first[0], first.Length > 1 ? first[1] : "", Port, headers, body.ToArray());
    }

    static int IndexOf(List<byte> haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Count; i++)
        {
            int j = 0;
            while (j < needle.Length && haystack[i + j] == needle[j]) j++;
            if (j == needle.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>A port of 127.0.0.1 that nothing listens on: every exchange with it is refused.</summary>
static class ClosedPort
{
    public static int Find()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
