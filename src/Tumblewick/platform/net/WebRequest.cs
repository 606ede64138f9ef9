using System.Text;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Net;

/// <summary>
/// One GET and what it brought back. The answer is filled in on the main loop, so a timed
/// routine can wait for <see cref="Done"/> and then read everything without a lock.
/// </summary>
public class WebRequest
{
    public WebRequest(string address) => Address = address;

    public string Address { get; }
    public bool Done { get; private set; }
    /// <summary>The exchange failed below HTTP: no network, refused, timed out, cut off, or larger than allowed.</summary>
    public bool NetworkError { get; private set; }
    /// <summary>The server answered with a status other than success.</summary>
    public bool HttpError { get; private set; }
    /// <summary>The HTTP status, 0 when there was no answer.</summary>
    public int Status { get; private set; }
    /// <summary>What went wrong, in words; empty on success.</summary>
    public string Error { get; private set; } = "";
    public byte[] Body { get; private set; } = [];

    public bool Succeeded => Done && !NetworkError && !HttpError;

    public string Text => Encoding.UTF8.GetString(Body);

    internal void Finish(int status, string? reason, byte[] body)
    {
        Status = status;
        Body = body;
        HttpError = status is < 200 or > 299;
        if (HttpError) Error = $"HTTP/1.1 {status} {reason}".TrimEnd();
        Done = true;
    }

    internal void Fail(string error)
    {
        NetworkError = true;
        Error = error;
        Done = true;
    }
}

/// <summary>
/// A GET of a picture, decoded by the client as the download ends and re-encoded as PNG, both
/// away from the main loop, so the frame only writes the file.
/// </summary>
public sealed class PictureRequest(string address) : WebRequest(address)
{
    /// <summary>The decoded picture, when the body was one.</summary>
    public Picture? Picture { get; internal set; }
    /// <summary>The picture as a PNG file, ready to be written.</summary>
    public byte[]? Png { get; internal set; }
    /// <summary>Why a body that came back is not a picture that can be shown; null otherwise.</summary>
    public string? PictureError { get; internal set; }
}
