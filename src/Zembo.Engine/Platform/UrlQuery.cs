using System.Text;

namespace Zembo.Engine.Platform;

/// <summary>Builds GET URLs from ordered fields, percent-encoded as UTF-8 with RFC 3986's unreserved characters left as they are.</summary>
public static class UrlQuery
{
    /// <summary>
    /// <paramref name="url"/> followed by "?" and the fields as key=value joined by "&amp;", in list order.
    /// No fields leave the URL as it is, without a "?".
    /// </summary>
    public static string Append(string url, IReadOnlyList<KeyValuePair<string, string>>? fields)
    {
        if (fields is null || fields.Count == 0) return url;
        var text = new StringBuilder(url).Append('?');
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0) text.Append('&');
            text.Append(Uri.EscapeDataString(fields[i].Key)).Append('=').Append(Uri.EscapeDataString(fields[i].Value ?? ""));
        }
        return text.ToString();
    }
}
