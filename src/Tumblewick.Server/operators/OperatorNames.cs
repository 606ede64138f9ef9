namespace Tumblewick.Server.Operators;

/// <summary>An operator's name: 1 to 32 lower-case letters, digits, '.', '_' or '-', typed in any case.</summary>
static class OperatorNames
{
    public const int MaxLength = 32;

    public static bool TryNormalise(string? text, out string name)
    {
        name = (text ?? "").Trim().ToLowerInvariant();
        return name.Length is > 0 and <= MaxLength && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '_' or '-');
    }
}
