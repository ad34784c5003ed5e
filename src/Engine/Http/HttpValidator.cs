using System.Globalization;
using System.Net.Http.Headers;

namespace Engine.Http;

/// <summary>
/// The version mark of a resource as text, kept beside a partial download so that a resume can ask for "the rest
/// only if it is still this version" (If-Range): a strong ETag as the host wrote it (quotes included), else the
/// Last-Modified date in the HTTP format. A weak ETag is never used: If-Range needs a strong validator.
/// </summary>
public static class HttpValidator
{
    /// <summary>The validator of an answer, or null when it has none that If-Range may carry.</summary>
    public static string? Of(HttpResponseHeaders headers, HttpContentHeaders content)
    {
        if (headers.ETag is { IsWeak: false } tag)
            return tag.Tag;
        return content.LastModified?.ToUniversalTime().ToString("r", CultureInfo.InvariantCulture);
    }

    /// <summary>The If-Range condition for a validator made by <see cref="Of"/>; null when the text is neither.</summary>
    public static RangeConditionHeaderValue? ToIfRange(string validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        if (validator.StartsWith('"'))
            return EntityTagHeaderValue.TryParse(validator, out var tag) && !tag.IsWeak ? new RangeConditionHeaderValue(tag) : null;
        return DateTimeOffset.TryParseExact(validator, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
            ? new RangeConditionHeaderValue(date)
            : null;
    }
}
