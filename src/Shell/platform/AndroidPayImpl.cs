using Engine.Java;

namespace Shell.Platform;

/// <summary>
/// The pay layer over one object of the app's Java pay class, made with the layer; when making it failed, every
/// call does nothing. Exceptions of the calls themselves reach the caller. Main thread only.
/// </summary>
public sealed class AndroidPayImpl : PayImpl
{
    internal const string PayUtilsClass = "com.qe.vessin.pay.PayUtils";

    private readonly JavaObject? paySDK;

    public AndroidPayImpl()
    {
        try
        {
            paySDK = new JavaObject(PayUtilsClass);
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }

    public override void InitSDK(string wxAppID) => paySDK?.Call("initSDK", wxAppID);

    public override void PayiOS(string productid)
    {
    }

    public override void PayAli(string orderInfo) => paySDK?.Call("payAli", orderInfo);

    public override void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue,
        string sign) => paySDK?.Call("payWeChat", appid, partnerid, prepayid, noncestr, timestamp, packageValue, sign);
}
