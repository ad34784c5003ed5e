using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Shell.Core;
using Shell.Platform;
using Shell.Platform.Android;

namespace Shell.Channels;

// The channels' adapters: each is its row of JavaAdapters and its receiver, with what differs from the row.

public sealed class CorvelSdkImpl() : JavaChannelAdapter<CorvelSdkCallbackMessage>(JavaAdapters.Corvel);

public sealed class GorlinImpl() : JavaChannelAdapter<GorlinCallbackMessage>(JavaAdapters.Gorlin);

public sealed class BrisaImpl() : JavaChannelAdapter<BrisaCallbackMessage>(JavaAdapters.Brisa);

public sealed class TamskImpl() : JavaChannelAdapter<TamskCallbackMessage>(JavaAdapters.Tamsk);

public sealed class NorvikImpl() : JavaChannelAdapter(JavaAdapters.Norvik);

public sealed class CoppinImpl() : JavaChannelAdapter<CoppinCallbackMessage>(JavaAdapters.Coppin);

public sealed class HolletImpl() : JavaChannelAdapter<HolletCallbackMessage>(JavaAdapters.Hollet);

public sealed class TvBrisaImpl() : JavaChannelAdapter<TvBrisaCallbackMessage>(JavaAdapters.TvBrisa);

public sealed class VantorImpl() : JavaChannelAdapter<VantorCallbackMessage>(JavaAdapters.Vantor);

public sealed class OrlentImpl() : JavaChannelAdapter<OrlentCallbackMessage>(JavaAdapters.Orlent);

public sealed class SDK6172Impl() : JavaChannelAdapter<SDK6172CallbackMessage>(JavaAdapters.SDK6172);

public sealed class SelkImpl() : JavaChannelAdapter<SelkCallbackMessage>(JavaAdapters.Selk);

public sealed class DrummelImpl() : JavaChannelAdapter<DrummelCallbackMessage>(JavaAdapters.Drummel);

public sealed class PlovaImpl() : JavaChannelAdapter<PlovaCallbackMessage>(JavaAdapters.Plova);

public sealed class TesselImpl() : JavaChannelAdapter<TesselMessageCallback>(JavaAdapters.Tessel);

public sealed class FernoImpl() : JavaChannelAdapter<FernoMessageCallback>(JavaAdapters.Ferno);

public sealed class MurrelImpl() : JavaChannelAdapter<MurrelCallbackMessage>(JavaAdapters.Murrel);

/// <summary>Reports role creation and level-ups, and registrations and purchases by custom call; no answers.</summary>
public sealed class WendrelAndroidSDKImpl() : JavaChannelAdapter(JavaAdapters.Wendrel)
{
    public override void CallCustomMethod(string method, object?[] args)
    {
        if (method == "wd_setRegister") gameSDK?.Call("setRegister", "default");
        else if (method == "wd_setPurchase" && args is { Length: >= 5 })
            gameSDK?.Call("setPurchase", Text(args[0]), Text(args[1]), Text(args[2]), Text(args[3]),
                PayNumbers.Int(Text(args[4]), "purchase"));
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>Keeps the creation time reported on entering the game for the exit report.</summary>
public sealed class TvsdkImpl() : JavaChannelAdapter<TvsdkCallbackMessage>(JavaAdapters.Tvsdk)
{
#pragma warning disable IDE1006 // the shell's field name
    /// <summary>The role creation time last reported on entering the game.</summary>
    public string? cTime { get; private set; } = "";
#pragma warning restore IDE1006

    public override void RoleEnterGame(RoleRecord roleInfo)
    {
        base.RoleEnterGame(roleInfo);
        cTime = roleInfo.roleCreateTime;
    }

    /// <summary>"exit": the exit report, then the application quits.</summary>
    public override void CallCustomMethod(string method, object?[] args)
    {
        if (method != "exit") return;
        gameSDK?.Call("reportRoleInfo", "", "", "", "", cTime, "3", "");
        Application.Quit();
    }
}

/// <summary>Pays with the inner "value" object of the order, read in the tree form.</summary>
public sealed class QuarnImpl() : JavaChannelAdapter<QuarnCallbackMessage>(JavaAdapters.Quarn)
{
    private static readonly string[] s_texts = ["cp_order_id", "sign", "sign_type"];
    private static readonly string[] s_middle = ["user_info", "total_price", "product_id", "product_subject", "product_body",
        "product_unit", "app_id", "uid", "product_per_price"];

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        if (!ShellJson.TryParseObject(orderInfo, out var order) || order["value"] is not JsonObject value)
        {
            PyxDebug.Log(PayRow.OrderLogPrefix + OrderText.Shown(orderInfo));
            return;
        }
        if (gameSDK is null) return;
        var values = new List<object?>(15);
        values.AddRange(s_texts.Select(key => Text(value, key)));
        values.Add(ShellJson.GetInt32(value, "buy_amount"));
        values.AddRange(s_middle.Select(key => Text(value, key)));
        values.Add(ShellJson.GetInt64(value, "create_time"));
        values.Add(ShellJson.GetInt32(value, "pay_type"));
        gameSDK.Call("pay", values.ToArray());
    }

    private static string Text(JsonObject value, string key) =>
        value.TryGetPropertyValue(key, out var node) ? ShellJson.TextOf(node) : throw new KeyNotFoundException($"The pay text has no \"{key}\".");
}

/// <summary>Starts with its exit confirmation marked shown, so an exit request shows nothing; logs pay and custom calls.</summary>
public sealed class SildoImpl : JavaChannelAdapter<SildoCallbackMessage>
{
    public SildoImpl()
        : base(JavaAdapters.Sildo) => isShowExit = true;

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        Log.Info("================Pay==");
        base.Pay(orderInfo, recharge, roleInfo);
    }

    public override void CallCustomMethod(string method, object?[] args) => Log.Info("================CallCustomMethod==" + method);
}

/// <summary>As the Orlent adapter, with every custom method name called on the Java object.</summary>
public sealed class KeshImpl() : JavaChannelAdapter<KeshCallbackMessage>(JavaAdapters.Orlent)
{
    public override void CallCustomMethod(string method, object?[] args) => gameSDK?.Call(method, []);
}

/// <summary>The desktop's adapter: every operation does nothing.</summary>
public sealed class EditorSDKImpl : ChannelAdapter;

/// <summary>The aggregation SDK's adapter with the Pellum receiver; two custom calls reach the main activity.</summary>
public sealed class PellumImpl : AggregationAdapter<PellumCallbackMessage>
{
    protected override string CallbackUrl => ChannelSettings.PayNotifyUrl;

    public override void CallCustomMethod(string method, object?[] args)
    {
        if (method is "addictionInfo" or "uploadNode") AndroidJavaUtility.SafeCallOnMainActivity(method, []);
    }
}

/// <summary>The aggregation SDK's adapter with the Mosk receiver; no notify address.</summary>
public sealed class MoskImpl : AggregationAdapter<MoskCallbackMessage>
{
    protected override string CallbackUrl => "";
}
