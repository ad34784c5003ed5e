namespace Shell.Core;

/// <summary>Shared constants.</summary>
public class Common
{
    /// <summary>Extension of every asset archive file.</summary>
    public const string ASSETBUNDLE_SUFFIX = ".zbk";
}
