using System.Net;
using System.Text;

namespace Engine.Web;

/// <summary>Escaping of texts put into addresses. Pure functions; any thread.</summary>
public static class WebEscape
{
    // Characters a URI may carry as they are: unreserved and reserved ones, plus '%' of existing escapes.
    private const string UriKeep = "-._~:/?#[]@!$&'()*+,;=%";

    /// <summary>Form encoding of a query key or value: a blank becomes "+", other specials "%XX" of their UTF-8 bytes.</summary>
    public static string Form(string? text) => string.IsNullOrEmpty(text) ? "" : WebUtility.UrlEncode(text);

    /// <summary>Reverses <see cref="Form"/>; text that is not validly escaped is kept as it stands.</summary>
    public static string FormDecode(string? text) => string.IsNullOrEmpty(text) ? "" : WebUtility.UrlDecode(text);

    /// <summary>
    /// Makes a whole address safe to send: characters a URI cannot hold (blanks, non-ASCII, quotes,
    /// control characters) become "%XX" of their UTF-8 bytes; separators and existing escapes stay.
    /// </summary>
    public static string Address(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var builder = new StringBuilder(address.Length + 16);
        Span<byte> bytes = stackalloc byte[4];
        for (var i = 0; i < address.Length; i++)
        {
            var c = address[i];
            if (char.IsAsciiLetterOrDigit(c) || UriKeep.Contains(c))
            {
                builder.Append(c);
                continue;
            }
            var length = char.IsHighSurrogate(c) && i + 1 < address.Length && char.IsLowSurrogate(address[i + 1])
                ? Encoding.UTF8.GetBytes(address.AsSpan(i++, 2), bytes)
                : Encoding.UTF8.GetBytes(address.AsSpan(i, 1), bytes);
            for (var b = 0; b < length; b++) builder.Append('%').Append(bytes[b].ToString("X2"));
        }
        return builder.ToString();
    }
}
