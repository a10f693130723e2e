/*
 * Puts a query, a form or nothing behind one lookup delegate, so handlers read fields the same way
 * for GET and POST. The readers build on each other: RequiredLong parses what Required trims, and
 * Required takes text that Optional has checked for count, length and control characters. A failed
 * check throws a BadInput refusal, which the endpoint wrapper turns into the reply.
 */
using Microsoft.Extensions.Primitives;

namespace Zembo.GameServer.Api;

/// <summary>The fields of one call, from the query of a GET or the URL-encoded form of a POST.</summary>
internal sealed class RequestFields
{
    private readonly Func<string, StringValues> _get;

    private RequestFields(Func<string, StringValues> get) => _get = get;

    public static RequestFields FromQuery(IQueryCollection query) => new(k => query[k]);

    public static RequestFields FromForm(IFormCollection form) => new(k => form[k]);

    public static readonly RequestFields Empty = new(_ => StringValues.Empty);

    /// <summary>The field's text, or null when absent; a field sent twice is refused rather than guessed at.</summary>
    public string? Optional(string name, int maxLength = 256)
    {
        var values = _get(name);
        // An absent field has no values and gives null, while "name=" has one and gives empty
        // text.
        if (values.Count == 0) return null;
        if (values.Count > 1) throw RefusalException.BadInput($"field \"{name}\" was sent more than once");
        var value = values[0] ?? "";
        if (value.Length > maxLength) throw RefusalException.BadInput($"field \"{name}\" is longer than {maxLength} characters");
        foreach (var c in value)
        {
            if (char.IsControl(c) && c != '\n' && c != '\r' && c != '\t')
                throw RefusalException.BadInput($"field \"{name}\" holds control characters");
        }
        return value;
    }

    public string Required(string name, int maxLength = 256)
    {
        // The length is checked before trimming, so surrounding spaces count towards maxLength.
        var value = Optional(name, maxLength);
        if (string.IsNullOrWhiteSpace(value)) throw RefusalException.BadInput($"field \"{name}\" is required");
        return value.Trim();
    }

    public long RequiredLong(string name, long min = long.MinValue, long max = long.MaxValue)
    {
        // 20 characters just fit the longest long, -9223372036854775808 with its sign.
        var text = Required(name, 20);
        // Overflow fails the parse too: 9223372036854775808 is refused like letters.
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw RefusalException.BadInput($"field \"{name}\" must be a whole number");
        if (value < min || value > max) throw RefusalException.BadInput($"field \"{name}\" must be between {min} and {max}");
        return value;
    }
}
