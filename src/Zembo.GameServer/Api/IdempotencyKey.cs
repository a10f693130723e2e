using System.Security.Cryptography;
using System.Text;

namespace Zembo.GameServer.Api;

/// <summary>
/// The <c>Idempotency-Key</c> header of a money call: a random 128-bit value the client makes once per confirmed
/// intent and sends again on every retry of it, as 32 hex digits or as a UUID with its hyphens. It is kept as
/// 32 lower-case hex digits, so both spellings of one value are one key.
/// </summary>
internal static class IdempotencyKey
{
    public const string Header = "Idempotency-Key";

    /// <summary>Set to "true" on a reply that was kept from an earlier call with the same key rather than made now.</summary>
    public const string ReplayedHeader = "Idempotent-Replayed";

    public const string FormMessage = "the Idempotency-Key header must be 32 hex digits or a UUID (128 bits), such as 3f2a9c4e-1b7d-4e8a-9f60-2c5d8e1a7b34";

    /// <summary>The request's key in its kept form; null when the call carries none. A key of any other form is refused.</summary>
    public static string? Read(HttpRequest request)
    {
        var values = request.Headers[Header];
        if (values.Count == 0) return null;
        if (values.Count > 1) throw RefusalException.BadInput($"the {Header} header was sent more than once");
        return Parse(values[0]) ?? throw RefusalException.BadInput(FormMessage);
    }

    /// <summary>32 lower-case hex digits for a key in either accepted form; null for anything else.</summary>
    public static string? Parse(string? text)
    {
        var value = text.AsSpan().Trim();
        Span<char> digits = stackalloc char[32];
        var count = 0;
        if (value.Length == 36)
        {
            for (var i = 0; i < value.Length; i++)
            {
                var hyphen = i is 8 or 13 or 18 or 23;
                if (hyphen != (value[i] == '-')) return null;
                if (!hyphen) digits[count++] = value[i];
            }
        }
        else if (value.Length == 32)
        {
            value.CopyTo(digits);
            count = 32;
        }
        if (count != 32) return null;
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c)) return null;
        }
        return new string(digits).ToLowerInvariant();
    }

    /// <summary>
    /// What a repeat of a key is checked against: the call and its fields as the server read them (asset codes
    /// upper-cased, amounts without trailing zeros), each prefixed by its length so no two lists run together.
    /// </summary>
    public static string Digest(string call, IReadOnlyList<string> fields)
    {
        var text = new StringBuilder(call.Length + 16 * fields.Count + 8);
        text.Append(call.Length).Append(':').Append(call);
        foreach (var field in fields) text.Append(field.Length).Append(':').Append(field);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
