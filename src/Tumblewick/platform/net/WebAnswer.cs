using System.Text;

namespace Tumblewick.Platform.Net;

/// <summary>
/// How one web exchange ended: the status, reason and body of an answer, or why none came
/// (refused, out of time, cut off, too large, not HTTP). An answer with an error status is still an answer.
/// </summary>
public sealed record WebAnswer(int Status, byte[] Bytes, string? Failure, bool TimedOut = false, string? Reason = null, bool TooLarge = false)
{
    string? _body;

    public static WebAnswer Failed(string why, bool timedOut = false, bool tooLarge = false) => new(0, [], why, timedOut, TooLarge: tooLarge);

    /// <summary>The body as UTF-8 text.</summary>
    public string Body => _body ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>The server answered (whatever its status).</summary>
    public bool Answered => Failure is null;

    /// <summary>The server answered with a success status.</summary>
    public bool Ok => Answered && Status is >= 200 and < 300;

    /// <summary>For a log line: the status, or why there was no answer.</summary>
    public string Describe() => Failure ?? $"status {Status}";
}
