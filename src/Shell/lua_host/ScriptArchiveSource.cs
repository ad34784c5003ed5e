using Engine;
using Shell.Core;

namespace Shell.LuaHost;

/// <summary>
/// Where the script archive "lua.zbk" is read from and whether a copy from the patch folder may run: only with a
/// valid detached signature under the built-in config's signing key. Main thread only.
/// </summary>
internal static class ScriptArchiveSource
{
    public const string FileName = "lua.zbk";

    /// <summary>
    /// The URL <see cref="PathUtil.GetAssetFullPath"/> gives: the patch folder's copy when allowed, else the shipped
    /// one. The patch copy is looked for afresh, since a patch may have removed it since it was last seen.
    /// </summary>
    public static string PreferredUrl() => PathUtil.GetAssetFullPathFresh(FileName);

    /// <summary>The shipped copy, as a URL.</summary>
    public static string ShippedUrl()
    {
        string path = Application.StreamingAssetsPath + "/" + PathUtil.GetAssetPath(FileName);
        return path.Contains("://", StringComparison.Ordinal) ? path : "file://" + path;
    }

    /// <summary>Whether <paramref name="url"/> names another copy than the shipped one (a patch).</summary>
    public static bool IsPatchCopy(string url) => !string.Equals(url, ShippedUrl(), StringComparison.Ordinal);

    /// <summary>The URL of the detached signature beside an archive URL.</summary>
    public static string SignatureUrl(string archiveUrl) => archiveUrl + ArchiveSignature.FileSuffix;

    /// <summary>Checks a patch copy's detached signature; <paramref name="reason"/> says why it fails.</summary>
    public static bool IsTrusted(byte[] archive, byte[]? signature, out string reason)
    {
        string? key = GameConfig.localConfig?.m_scriptSigningKey;
        if (string.IsNullOrWhiteSpace(key))
        {
            reason = "the built-in config carries no signing key";
            return false;
        }
        if (signature is null || signature.Length == 0)
        {
            reason = "it has no signature file";
            return false;
        }
        if (!RSAHelper.VerifyDetachedSignature(key, archive, signature))
        {
            reason = "its signature does not match";
            return false;
        }
        reason = "";
        return true;
    }
}
