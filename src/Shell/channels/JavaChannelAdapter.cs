using Engine;
using Engine.Java;
using Shell.Platform;

namespace Shell.Channels;

/// <summary>
/// An adapter over one Java SDK object, driven by its row of the channel table (<see cref="JavaAdapterRow"/>):
/// the lookup, the start, and the Java calls each operation makes. Every call is made only when the handle
/// exists; errors of the Java calls and of the pay texts reach the caller.
/// </summary>
public abstract class JavaChannelAdapter : ChannelAdapter
{
#pragma warning disable CA1051, IDE1006 // the shell's field name
    /// <summary>The channel's Java SDK object; null until the lookup, and while it fails.</summary>
    protected JavaObject? gameSDK;
#pragma warning restore CA1051, IDE1006

    protected JavaChannelAdapter(JavaAdapterRow row)
    {
        Row = row;
        if (row.LookupInConstructor) LookUp();
    }

    public JavaAdapterRow Row { get; }

    /// <summary>The Java handle was found.</summary>
    public bool HasHandle => gameSDK is not null;

    public override void InitSDK(SceneObject host)
    {
        if (Row.InitDoesNothing) return;
        AddReceiver(host);
        if (!Row.LookupInConstructor) LookUp();
        switch (Row.Start)
        {
            case StartStep.JavaInitSDK: gameSDK?.Call("initSDK"); break;
            case StartStep.JavaInitSDKWithFalse: gameSDK?.Call("initSDK", false); break;
            case StartStep.FacadeLogin: FacadeLogin(); break;
            case StartStep.JavaLoginWithPlatform: gameSDK?.Call("login", ConfigPlatform); break;
        }
    }

    public override void Login(LoginPlatform platform)
    {
        if (Row.Login == LoginStyle.Java) gameSDK?.Call("login");
        else if (Row.Login == LoginStyle.JavaWithPlatform) gameSDK?.Call("login", ConfigPlatform);
    }

    public override void Logout()
    {
        if (Row.Logout) gameSDK?.Call("logout");
    }

    public override void ExitSDK()
    {
        switch (Row.Exit)
        {
            case ExitStyle.OwnConfirmation: ShowExitConfirmation(); break;
            case ExitStyle.JavaExitSDK: gameSDK?.Call("exitSDK"); break;
            case ExitStyle.JavaExit: gameSDK?.Call("exit"); break;
            case ExitStyle.Hybrid:
                if (gameSDK is not null) gameSDK.Call("exitSDK");
                else ShowExitConfirmation();
                break;
        }
    }

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        if (Row.Pay is not { } pay) return;
        var texts = pay.Decode(orderInfo, recharge, roleInfo, gameSDK is not null);
        if (texts is null) return;
        gameSDK!.Call("pay", pay.Read(texts));
    }

    public override void RoleCreate(RoleRecord roleInfo) => Report(Row.RoleCreate, roleInfo);

    public override void RoleEnterGame(RoleRecord roleInfo) => Report(Row.RoleEnterGame, roleInfo);

    public override void RoleUpgrade(RoleRecord roleInfo) => Report(Row.RoleUpgrade, roleInfo);

    public override string GetPayOrderArgs() =>
        Row.OrderArgs && gameSDK is not null ? gameSDK.Call<string>("getOrderArgs") ?? "" : "";

    public override void CallCustomMethod(string method, object?[] args)
    {
        if (method is not null && Row.ForwardedMethods.Contains(method)) gameSDK?.Call(method, []);
    }

    /// <summary>Adds the channel's receiver to the host when it is missing; adapters without one add nothing.</summary>
    protected virtual void AddReceiver(SceneObject host)
    {
    }

    private void Report(RoleReport[] reports, RoleRecord role)
    {
        if (gameSDK is null) return;
        foreach (var report in reports) gameSDK.Call(report.Method, report.Read(role));
    }

    /// <summary>Finds the Java object; a failure is logged and leaves the handle as it was.</summary>
    private void LookUp()
    {
        try
        {
            switch (Row.Lookup)
            {
                case JavaLookup.NewObject:
                    gameSDK = new JavaObject(Row.JavaClass);
                    break;
                case JavaLookup.Instance:
                    using (var javaClass = new JavaClass(Row.JavaClass))
                        gameSDK = javaClass.CallStatic<JavaObject>("instance");
                    break;
                case JavaLookup.NewObjectThenInstance:
                    gameSDK = new JavaObject(Row.JavaClass);
                    gameSDK = gameSDK.CallStatic<JavaObject>("instance");
                    break;
            }
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }
}

/// <summary>A Java SDK adapter whose channel answers through the receiver <typeparamref name="TReceiver"/>.</summary>
public abstract class JavaChannelAdapter<TReceiver>(JavaAdapterRow row) : JavaChannelAdapter(row)
    where TReceiver : Component, new()
{
    protected override void AddReceiver(SceneObject host) => host.GetOrAddComponent<TReceiver>();
}
