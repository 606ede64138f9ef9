using System.Globalization;
using Tumblewick.Platform.Net;

namespace Tumblewick.Services.Retention;

/// <summary>
/// Reads the reward server's answer: a decimal number of balls, blanks and a sign allowed
/// around it. Anything else grants nothing and says why: no answer at all, an error status
/// (whatever its body), an empty body, a page that is not a number, or a number too large for
/// the ball counter.
/// </summary>
public static class RewardAnswer
{
    public static (int Balls, string? Problem) Read(WebAnswer answer)
    {
        if (!answer.Answered) return (0, answer.Failure);
        if (!answer.Ok) return (0, $"the server answered with status {answer.Status}");
        string text = answer.Body.Trim(' ', '\t', '\r', '\n');
        if (text.Length == 0) return (0, "the answer is empty");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            return (0, "the answer is not a whole number");
        if (n is > int.MaxValue or < int.MinValue) return (0, "the number is out of range");
        return ((int)n, null);
    }
}
