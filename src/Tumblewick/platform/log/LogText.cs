using System.Text;

namespace Tumblewick.Platform.Log;

/// <summary>Text from outside made safe for one log line: no line breaks or control characters, and not too long.</summary>
public static class LogText
{
    public static string Clip(string text, int maxLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (char c in text)
        {
            if (sb.Length >= maxLength) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }
}
