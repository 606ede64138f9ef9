using System.Net;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// Fetches one house advert from the publisher's server and its picture, each exchange within a
/// time limit and a size limit. A load fails, with the reason, when there is no network, the
/// server cannot be reached or has no advert to give (204), or what it sends cannot be used.
/// </summary>
sealed class HouseAdLoader : IDisposable
{
    public const int MaxAdvertBytes = 64 * 1024;
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    readonly Lazy<HttpClient> _http;
    readonly Uri _server;
    readonly Func<bool> _reachable;
    readonly TimeSpan _delay, _timeLimit;

    public HouseAdLoader(Uri server, Func<bool> reachable, TimeSpan delay, TimeSpan timeLimit, HttpMessageHandler? handler)
    {
        _server = server;
        _reachable = reachable;
        _delay = delay;
        _timeLimit = timeLimit;
        // made by the first load, on its worker, not while the game starts
        _http = new Lazy<HttpClient>(() => new HttpClient(handler ?? new HttpClientHandler(), disposeHandler: handler is null)
        {
            Timeout = timeLimit,
            MaxResponseContentBufferSize = MaxPictureBytes,
        });
    }

    /// <summary>The advert of a kind ("interstitial" or "rewarded") with its picture, or the reason there is none.</summary>
    public async Task<(HouseAdvert? Advert, string Why)> Load(string kind, CancellationToken cancel)
    {
        if (!_reachable()) return (null, "no network");
        // a network takes a moment to pick an advert; so does this one, which shows its loading state
        if (_delay > TimeSpan.Zero) await Task.Delay(_delay, cancel);
        var (status, body, why) = await Get(new Uri(_server, "ads/" + kind), cancel);
        if (body is null) return (null, why);
        if (status == HttpStatusCode.NoContent) return (null, "no advert to show");
        if (status != HttpStatusCode.OK) return (null, $"the advert server answered {(int)status}");
        if (body.Length > MaxAdvertBytes) return (null, $"the advert is larger than {MaxAdvertBytes} bytes");
        if (HouseAdvert.Read(body, out why) is not { } advert) return (null, why);

        (status, body, why) = await Get(new Uri(advert.PictureUrl), cancel);
        if (body is null) return (null, "its picture: " + why);
        if (status != HttpStatusCode.OK) return (null, $"its picture: the server answered {(int)status}");
        if (Picture.Decode(body, out why) is not { } picture) return (null, "its picture: " + why);
        return (advert with { Picture = picture }, "");
    }

    async Task<(HttpStatusCode Status, byte[]? Body, string Why)> Get(Uri address, CancellationToken cancel)
    {
        try
        {
            using var response = await _http.Value.GetAsync(address, cancel);
            return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(cancel), "");
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (0, null, $"{address.GetLeftPart(UriPartial.Authority)} did not answer within {_timeLimit.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return (0, null, $"{address.GetLeftPart(UriPartial.Authority)} cannot be reached: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}
