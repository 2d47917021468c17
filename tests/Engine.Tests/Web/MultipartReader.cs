/*
 * Splits a received multipart/form-data body into its parts, so that a test can compare them with
 * what was posted. Parse takes the boundary from the content type and walks the body with one byte
 * position, from delimiter to delimiter, handing each part's header lines and data to ReadPart.
 * The search runs on bytes and not on decoded text, so binary file data comes out unchanged. A
 * missing or misplaced delimiter throws a FormatException, which fails the calling test.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Tests.Web;

/// <summary>One part of a received multipart body.</summary>
internal sealed record ReceivedPart(string Name, string? FileName, string? ContentType, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

/// <summary>Server-side parse of a multipart/form-data body, strict enough to catch a cut or mangled body.</summary>
internal static class MultipartReader
{
    public static List<ReceivedPart> Parse(string contentType, byte[] body)
    {
        // Takes the boundary with or without quotes: boundary="abc" and boundary=abc both give
        // abc, and so the delimiter --abc.
        var boundaryMatch = Regex.Match(contentType, "boundary=\"?([^\";]+)\"?");
        if (!boundaryMatch.Success) throw new FormatException("no boundary in " + contentType);
        var delimiter = Encoding.ASCII.GetBytes("--" + boundaryMatch.Groups[1].Value);
        var parts = new List<ReceivedPart>();

        var pos = IndexOf(body, delimiter, 0);
        if (pos < 0) throw new FormatException("no opening boundary");
        pos += delimiter.Length;
        while (true)
        {
            // At the top of each round pos stands just behind a delimiter. Two dashes there end
            // the body, a line break opens another part, and anything else is an error.
            if (body.AsSpan(pos).StartsWith("--"u8)) return parts; // closing delimiter
            if (!body.AsSpan(pos).StartsWith("\r\n"u8)) throw new FormatException("bad boundary line");
            pos += 2;
            var headerEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), pos);
            if (headerEnd < 0) throw new FormatException("part headers not ended");
            var headers = Encoding.UTF8.GetString(body, pos, headerEnd - pos).Split("\r\n");
            var dataStart = headerEnd + 4;
            // The line break before a delimiter belongs to the delimiter, not to the data. Data
            // ending in its own CR LF therefore keeps it: "x\r\n" followed by "\r\n--abc" yields
            // "x\r\n".
            var next = IndexOf(body, [.. "\r\n"u8.ToArray(), .. delimiter], dataStart);
            if (next < 0) throw new FormatException("part not closed: body cut short");
            parts.Add(ReadPart(headers, body[dataStart..next]));
            pos = next + 2 + delimiter.Length;
        }
    }

    private static ReceivedPart ReadPart(string[] headers, byte[] data)
    {
        string? disposition = null, type = null;
        foreach (var header in headers)
        {
            var colon = header.IndexOf(':');
            var key = header[..colon].Trim();
            var value = header[(colon + 1)..].Trim();
            if (key.Equals("Content-Disposition", StringComparison.OrdinalIgnoreCase)) disposition = value;
            if (key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
        }
        if (disposition is null || !disposition.StartsWith("form-data", StringComparison.Ordinal))
            throw new FormatException("part without form-data disposition");
        // The name must follow the start or a semicolon, otherwise the name=" inside filename="
        // could match. A missing name gives an empty string, while a missing file name gives null,
        // which marks a plain field.
        var name = Regex.Match(disposition, "(?:^|;)\\s*name=\"([^\"]*)\"");
        var file = Regex.Match(disposition, "(?:^|;)\\s*filename=\"([^\"]*)\"");
        return new ReceivedPart(name.Groups[1].Value, file.Success ? file.Groups[1].Value : null, type, data);
    }

    private static int IndexOf(byte[] haystack, byte[] needle, int start)
    {
        // The span search counts from start, so start is added back to get a position in the whole
        // array.
        var found = haystack.AsSpan(start).IndexOf(needle);
        return found < 0 ? -1 : start + found;
    }
}
