namespace Shell.Core;

/// <summary>The patch versions the remote config announces; "0" means no patch is announced.</summary>
public sealed class RemoteGameConfig
{
    public string subVersion = "0";

    public string resVersion = "0";
}
