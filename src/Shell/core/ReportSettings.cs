namespace Shell.Core;

/// <summary>
/// Where the info-collect reports go and how they are signed. The program sets these at start-up (before first
/// use), tests replace them. The signing key is never written to a log.
/// </summary>
public static class ReportSettings
{
    private static string _host = "http://127.0.0.1:7700";
    private static string _signingKey = "5f2b8c0e9d4a7136e8b1c5d0a3f69e27";

    /// <summary>Scheme and host (and port) of the report server, without a path: "http://127.0.0.1:7700".</summary>
    public static string Host
    {
        get => _host;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || uri.AbsolutePath != "/" || uri.Query.Length > 0)
                throw new ArgumentException($"The report host \"{value}\" is not an http or https scheme and host.", nameof(value));
            _host = value.TrimEnd('/');
        }
    }

    /// <summary>The constant shared with the report server that ends every signature source: 32 lower-case
    /// hexadecimal digits.</summary>
    public static string SigningKey
    {
        get => _signingKey;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 32 || !value.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
                throw new ArgumentException("The report signing key must be 32 lower-case hexadecimal digits.", nameof(value));
            _signingKey = value;
        }
    }
}
