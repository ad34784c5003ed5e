namespace Shell.Platform;

/// <summary>The desktop pay layer: every call does nothing. The bridge always makes the Android layer.</summary>
public sealed class EditorPayImpl : PayImpl
{
    public override void InitSDK(string wxAppID)
    {
    }

    public override void PayiOS(string productid)
    {
    }

    public override void PayAli(string orderInfo)
    {
    }

    public override void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue,
        string sign)
    {
    }
}
