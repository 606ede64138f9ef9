using System.Net;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Net;

/// <summary>
/// GETs over HTTP with a time limit on every exchange and a limit on what one answer may bring.
/// The work runs on the thread pool and the answer is posted to the main loop. A run without
/// web access (headless checks and tools, unless they ask for it) answers every request at once
/// as a device without a connection would, and so does a device that reports no network.
/// </summary>
public sealed class WebClient
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>One connection pool for the whole program, as HttpClient is meant to be used.</summary>
    static readonly Lazy<HttpClient> Shared = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = 5,
    })
    {
        // each exchange has its own limit, below
        Timeout = Timeout.InfiniteTimeSpan,
    });

    readonly bool _online;
    readonly IDeviceInfo _device;

    /// <param name="online">false: no request leaves the program</param>
    public WebClient(bool online, IDeviceInfo device)
    {
        _online = online;
        _device = device;
    }

    /// <summary>A text document or any other body of at most <paramref name="maxBytes"/>.</summary>
    public WebRequest Get(string address, int maxBytes, MainLoopQueue answerOn)
    {
        var request = new WebRequest(address);
        Start(request, maxBytes, answerOn, null);
        return request;
    }

    /// <summary>A picture: downloaded, decoded and encoded again as PNG before the answer reaches the main loop.</summary>
    public PictureRequest GetPicture(string address, int maxBytes, MainLoopQueue answerOn)
    {
        var request = new PictureRequest(address);
        Start(request, maxBytes, answerOn, body =>
        {
            var picture = Picture.Decode(body, out var why);
            byte[]? png = picture is null ? null : PictureCodec.EncodePng(picture);
            return () =>
            {
                request.Picture = picture;
                request.Png = png;
                request.PictureError = picture is null ? why : null;
            };
        });
        return request;
    }

    void Start(WebRequest request, int maxBytes, MainLoopQueue answerOn, Func<byte[], Action>? prepare)
    {
        string? refusal = !_online ? "no network in this run"
            : !_device.NetworkReachable ? "Cannot resolve destination host"
            : !WebAddress.IsWeb(request.Address, out _) ? $"not a web address: {request.Address}"
            : null;
        if (refusal is not null)
        {
            answerOn.Post(() => request.Fail(refusal));
            return;
        }
        _ = Task.Run(async () =>
        {
            Action answer;
            try
            {
                var (status, reason, body) = await Fetch(request.Address, maxBytes);
                Action? prepared = status is >= 200 and <= 299 && prepare is not null ? prepare(body) : null;
                answer = () =>
                {
                    request.Finish(status, reason, body);
                    prepared?.Invoke();
                };
            }
            catch (Exception e)
            {
                // whatever the network or the server did, the game hears it as a failed request
                string error = e switch
                {
                    OperationCanceledException => "Request timeout",
                    // some say only "see inner exception"; that one then says what happened
                    HttpRequestException { InnerException: { } inner } h when h.Message.Contains("inner exception") => inner.Message,
                    _ => e.Message,
                };
                answer = () => request.Fail(error);
            }
            answerOn.Post(answer);
        });
    }

    static async Task<(int Status, string? Reason, byte[] Body)> Fetch(string address, int maxBytes)
    {
        using var limit = new CancellationTokenSource(TimeLimit);
        using var response = await Shared.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token);
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            throw new TooLargeException(maxBytes);
        await using var stream = await response.Content.ReadAsStreamAsync(limit.Token);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, limit.Token)) > 0)
        {
            if (body.Length + read > maxBytes) throw new TooLargeException(maxBytes);
            body.Write(buffer, 0, read);
        }
        return (status, response.ReasonPhrase, body.ToArray());
    }

    sealed class TooLargeException(int maxBytes) : Exception($"the answer is larger than {maxBytes / 1024} KB");
}
