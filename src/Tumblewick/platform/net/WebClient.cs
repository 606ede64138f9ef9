using Tumblewick.Platform.Device;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Net;

/// <summary>
/// GETs of documents and pictures, over the game's one set of web exchanges (<see
/// cref="WebRequests"/>: a time limit on every exchange, a limit on what one answer may bring,
/// the answer on the main loop). A run without web access (headless checks and tools, unless
/// they ask for it) answers every request at once as a device without a connection would, and
/// so does a device that reports no network.
/// </summary>
public sealed class WebClient
{
    readonly bool _online;
    readonly IDeviceInfo _device;
    readonly WebRequests _http;

    /// <param name="online">false: no request leaves the program</param>
    public WebClient(bool online, IDeviceInfo device, WebRequests http)
    {
        _online = online;
        _device = device;
        _http = http;
    }

    /// <summary>A text document or any other body of at most <paramref name="maxBytes"/>.</summary>
    public WebRequest Get(string address, int maxBytes)
    {
        var request = new WebRequest(address);
        Start(request, maxBytes, null);
        return request;
    }

    /// <summary>A picture: downloaded, decoded and encoded again as PNG before the answer reaches the main loop.</summary>
    public PictureRequest GetPicture(string address, int maxBytes)
    {
        var request = new PictureRequest(address);
        Start(request, maxBytes, body =>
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

    void Start(WebRequest request, int maxBytes, Func<byte[], Action>? prepare)
    {
        Uri? uri = null;
        string? refusal = !_online ? "no network in this run"
            : !_device.NetworkReachable ? "Cannot resolve destination host"
            : !WebAddress.IsWeb(request.Address, out uri) ? $"not a web address: {request.Address}"
            : null;
        if (refusal is not null)
        {
            _http.Later(() => request.Fail(refusal));
            return;
        }
        _http.Get(uri!, maxBytes, answer =>
        {
            if (!answer.Answered)
            {
                // the words the catalogue's log lines have always used
                string error = answer.TimedOut ? "Request timeout"
                    : answer.TooLarge ? $"the answer is larger than {maxBytes / 1024} KB"
                    : answer.Failure!;
                return () => request.Fail(error);
            }
            Action? prepared;
            try { prepared = answer.Ok && prepare is not null ? prepare(answer.Bytes) : null; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a body the decoder chokes on is a failed picture, not a fault of the game
                return () => request.Fail(e.Message);
            }
            return () =>
            {
                request.Finish(answer.Status, answer.Reason, answer.Bytes);
                prepared?.Invoke();
            };
        });
    }
}
