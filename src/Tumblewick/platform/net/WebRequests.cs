using System.Net.Http.Headers;
using System.Text;
using Tumblewick.Platform.Time;

namespace Tumblewick.Platform.Net;

/// <summary>
/// The game's web exchanges. Every exchange has a time limit, counted from the moment it is
/// sent to the last byte of its answer, and a limit on the size of the answer; a server that
/// refuses, stalls, answers junk, sends too much or closes midway fails that one exchange and
/// nothing else. Exchanges run on worker threads; each answer is handed to the main loop, so
/// the caller's callback runs where the rest of the game runs.
/// </summary>
public sealed class WebRequests : IDisposable
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    readonly MainLoopQueue _mainLoop;
    readonly Lazy<HttpClient> _http;
    readonly TimeProvider _clock;
    readonly CancellationTokenSource _closing = new();
    Task _held = Task.CompletedTask;
    int _outstanding;

    public TimeSpan Limit { get; }

    /// <summary>Exchanges sent and not yet answered.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    public WebRequests(MainLoopQueue mainLoop, TimeSpan? limit = null, TimeProvider? clock = null)
    {
        _mainLoop = mainLoop;
        Limit = limit ?? DefaultLimit;
        _clock = clock ?? TimeProvider.System;
        // made by the first exchange, on its worker: a game that has sent nothing has built no network stack
        _http = new Lazy<HttpClient>(MakeClient);
    }

    static HttpClient MakeClient()
    {
        var http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            // the answer's size limit counts what comes out of the decompression
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            // connections are kept a while but not forever, so a server moved to another address is found again
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // the limit is ours (see Send), on the game's clock; the client's own would count real time only
            Timeout = Timeout.InfiniteTimeSpan,
        };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tumblewick", typeof(WebRequests).Assembly.GetName().Version?.ToString(3) ?? "1"));
        return http;
    }

    /// <summary>
    /// Exchanges asked for from now on wait until <paramref name="open"/> completes before they
    /// are sent, their time limit counted from then (the window holds them until its first frame
    /// is on show). Closing the game ends any still waiting.
    /// </summary>
    public void HoldUntil(Task open) => _held = open;

    /// <summary>POSTs a URL-encoded form, its fields in the order given.</summary>
    public void PostForm(Uri address, IEnumerable<KeyValuePair<string, string>> fields, int maxAnswerBytes, Action<WebAnswer> done)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
        Send(request, maxAnswerBytes, done);
    }

    /// <summary>Sends a request with an optional JSON body and bearer token.</summary>
    public void SendJson(HttpMethod method, Uri address, string? json, string? bearerToken, int maxAnswerBytes, Action<WebAnswer> done)
    {
        var request = new HttpRequestMessage(method, address);
        if (json is not null) request.Content = new StringContent(json, new UTF8Encoding(false), "application/json");
        if (bearerToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        Send(request, maxAnswerBytes, done);
    }

    /// <summary>Fails a call without sending anything; <paramref name="done"/> still runs on the main loop, as for any answer.</summary>
    public void Refuse(string why, Action<WebAnswer> done) => _mainLoop.Post(() => done(WebAnswer.Failed(why)));

    /// <summary>Runs work on the main loop at its next frame, as answers do.</summary>
    public void Later(Action work) => _mainLoop.Post(work);

    /// <summary>GETs an address.</summary>
    public void Get(Uri address, int maxAnswerBytes, Func<WebAnswer, Action> prepare) =>
        Send(new HttpRequestMessage(HttpMethod.Get, address), maxAnswerBytes, prepare);

    /// <summary>Sends the request on a worker thread; <paramref name="done"/> runs on the main loop with how it ended.</summary>
    public void Send(HttpRequestMessage request, int maxAnswerBytes, Action<WebAnswer> done) =>
        Send(request, maxAnswerBytes, answer => () => done(answer));

    /// <summary>
    /// Sends the request on a worker thread, where <paramref name="prepare"/> also sees how it
    /// ended (a picture is decoded there, away from the frame); the work it gives back runs on
    /// the main loop.
    /// </summary>
    public void Send(HttpRequestMessage request, int maxAnswerBytes, Func<WebAnswer, Action> prepare)
    {
        Interlocked.Increment(ref _outstanding);
        _ = Task.Run(async () =>
        {
            try
            {
                WebAnswer answer;
                try { answer = await Held() ?? await Exchange(request, maxAnswerBytes); }
                finally { request.Dispose(); }
                Action work;
                // a fault here is the game's own: it reaches the main loop and is logged there
                try { work = prepare(answer); }
                catch (Exception e) { work = () => throw new InvalidOperationException("a web answer could not be prepared", e); }
                if (!_closing.IsCancellationRequested) _mainLoop.Post(work);
            }
            finally { Interlocked.Decrement(ref _outstanding); }
        });
    }

    /// <summary>Waits while exchanges are held; the answer for one that never goes (the game closed meanwhile), else null.</summary>
    async Task<WebAnswer?> Held()
    {
        var held = _held;
        if (held.IsCompleted) return null;
        try { await held.WaitAsync(_closing.Token); }
        catch (OperationCanceledException) { return WebAnswer.Failed("the game is closing"); }
        return null;
    }

    async Task<WebAnswer> Exchange(HttpRequestMessage request, int maxAnswerBytes)
    {
        using var limit = new CancellationTokenSource(Limit, _clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, _closing.Token);
        try
        {
            using var response = await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, either.Token);
            var body = await ReadLimited(response.Content, maxAnswerBytes, either.Token);
            return body is null
                ? WebAnswer.Failed($"the answer is larger than {maxAnswerBytes} bytes", tooLarge: true)
                : new WebAnswer((int)response.StatusCode, body, null, Reason: response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return WebAnswer.Failed($"no answer within {Limit.TotalSeconds:0.#} s", timedOut: true);
        }
        catch (OperationCanceledException)
        {
            return WebAnswer.Failed("the game is closing");
        }
        catch (HttpRequestException e)
        {
            return WebAnswer.Failed(Describe(e.HttpRequestError, e));
        }
        catch (HttpIOException e)
        {
            // the answer's body broke off after its headers
            return WebAnswer.Failed(Describe(e.HttpRequestError, e));
        }
        catch (IOException e)
        {
            return WebAnswer.Failed("the connection broke midway (" + e.Message + ")");
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException or NotSupportedException)
        {
            // whatever else went wrong still answers the caller, so nothing waits forever
            return WebAnswer.Failed($"the exchange failed ({e.GetType().Name}: {e.Message})");
        }
    }

    static string Describe(HttpRequestError error, Exception e) => error switch
    {
        HttpRequestError.ConnectionError => "cannot reach the server" + Reason(e),
        HttpRequestError.NameResolutionError => "the server's name is not known" + Reason(e),
        HttpRequestError.ResponseEnded => "the server closed the connection midway",
        HttpRequestError.InvalidResponse => "the answer is not HTTP",
        _ => "the exchange failed" + Reason(e),
    };

    static string Reason(Exception e) => e.InnerException is { } inner ? $" ({inner.Message})" : $" ({e.Message})";

    /// <summary>The body, or null when it is longer than the limit (read no further than that).</summary>
    static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancel);
            if (read == 0) break;
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Stops every exchange still going; their answers are dropped.</summary>
    public void Dispose()
    {
        _closing.Cancel();
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}
