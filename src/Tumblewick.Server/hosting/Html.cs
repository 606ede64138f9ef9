using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Tumblewick.Server.Hosting;

/// <summary>
/// A piece of markup. Built from an interpolated string, every value put into it is escaped
/// (for text and quoted attributes alike) unless it is markup already, so a player's name can
/// never become markup on a page, whatever it holds.
/// </summary>
readonly struct Html
{
    // every script stays as it is; only what could end text or an attribute is escaped
    static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    readonly string? markup;

    Html(string markup) => this.markup = markup;

    public static readonly Html Empty = new("");

    public static Html Of([InterpolatedStringHandlerArgument] Builder builder) => new(builder.ToString());

    /// <summary>Markup written in the server's own code, never text from outside.</summary>
    public static Html Trusted(string markup) => new(markup);

    public static Html Join(IEnumerable<Html> parts) => new(string.Concat(parts.Select(p => p.ToString())));

    public static string Escape(string? text) => Encoder.Encode(text ?? "");

    public override string ToString() => markup ?? "";

    [InterpolatedStringHandler]
    public readonly ref struct Builder
    {
        readonly StringBuilder text;

        public Builder(int literalLength, int formattedCount) => text = new StringBuilder(literalLength + formattedCount * 16);

        public void AppendLiteral(string literal) => text.Append(literal);
        public void AppendFormatted(Html html) => text.Append(html.ToString());
        public void AppendFormatted(string? value) => text.Append(Escape(value));

        public void AppendFormatted<T>(T value)
        {
            // a list of markup (a List<Html> binds here rather than to an IEnumerable overload)
            if (value is IEnumerable<Html> parts) { foreach (var p in parts) text.Append(p.ToString()); return; }
            text.Append(Escape(value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString()));
        }
        public void AppendFormatted<T>(T value, string format) where T : IFormattable => text.Append(Escape(value.ToString(format, CultureInfo.InvariantCulture)));

        public override string ToString() => text.ToString();
    }
}
