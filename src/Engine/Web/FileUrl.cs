namespace Engine.Web;

/// <summary>"file://" URLs: the rest of the text is the path, taken raw (no percent-decoding), as the archive
/// paths are built by plain concatenation.</summary>
internal static class FileUrl
{
    private const string Scheme = "file://";

    public static bool TryGetPath(string url, out string path)
    {
        if (!url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            path = "";
            return false;
        }
        path = url[Scheme.Length..];
        // "file:///C:/x" names the drive path "C:/x" on Windows.
        if (OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && path[2] == ':')
            path = path[1..];
        return true;
    }
}
