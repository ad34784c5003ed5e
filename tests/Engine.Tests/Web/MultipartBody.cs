/*
 * Splits a multipart body into its parts by searching for the boundary named in the content type.
 * Parse walks from delimiter to delimiter, and the small helpers pick names and types out of each
 * part's header text. Part data stays as bytes throughout, so binary content can be compared
 * exactly.
 */
using System.Text;

namespace Engine.Tests.Web;

/// <summary>Reads a multipart form body the way a server does, for checking what was sent.</summary>
public static class MultipartBody
{
    public sealed record Part(string Name, string? FileName, string? ContentType, byte[] Data);

    public static List<Part> Parse(string contentType, byte[] body)
    {
        // Takes all that follows "boundary=", so the boundary has to be the last parameter; quotes
        // around it are dropped.
        string boundary = contentType.Split("boundary=")[1].Trim('"');
        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<Part>();
        int start = IndexOf(body, delimiter, 0) + delimiter.Length;
        while (true)
        {
            // Two hyphens right after a delimiter mark the closing one, and this is the loop's
            // only normal way out.
            if (body.AsSpan(start).StartsWith("--"u8))
                return parts;
            start += 2; // CRLF after the delimiter
            int headersEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), start);
            string headers = Encoding.UTF8.GetString(body, start, headersEnd - start);
            int dataStart = headersEnd + 4;
            int next = IndexOf(body, delimiter, dataStart);
            byte[] data = body[dataStart..(next - 2)]; // CRLF before the delimiter
            parts.Add(new Part(Value(headers, "name"), ValueOrNull(headers, "filename"), Header(headers, "Content-Type"), data));
            start = next + delimiter.Length;
        }
    }

    private static string Value(string headers, string key) => ValueOrNull(headers, key) ?? throw new FormatException(key);

    /// <summary>
    /// In form-data; name="audio"; filename="iat.mp3" the pieces are cut at semicolons, and a piece
    /// that runs on into the next header is cut at the line break. Matching at the start of a piece
    /// keeps name from matching filename.
    /// </summary>
    private static string? ValueOrNull(string headers, string key)
    {
        foreach (var segment in headers.Split(';', StringSplitOptions.TrimEntries))
        {
            var line = segment.Split("\r\n")[0];
            if (line.StartsWith(key + "=", StringComparison.Ordinal))
                return line[(key.Length + 1)..].Trim('"');
        }
        return null;
    }

    private static string? Header(string headers, string name) =>
        headers.Split("\r\n").Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
            .Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();

    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        // The search in the slice counts from its own start, so from is added back below.
        int at = haystack.AsSpan(from).IndexOf(needle);
        if (at < 0)
            throw new FormatException("boundary not found");
        return from + at;
    }
}
