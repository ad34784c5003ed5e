namespace Shell.Platform;

/// <summary>The pay bridge's platform layer: what <see cref="PaySDKManager"/> asks of the platform's pay SDKs.</summary>
public abstract class PayImpl
{
    public abstract void InitSDK(string wxAppID);

    /// <summary>The iPhone store's road; nothing on Android.</summary>
    public abstract void PayiOS(string productid);

    /// <summary>The Alipay order text, as the scripts built it.</summary>
    public abstract void PayAli(string orderInfo);

    public abstract void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue,
        string sign);
}
