using Engine;

namespace Shell.Platform;

/// <summary>A channel adapter: what the SDK facade forwards to one distribution channel's SDK.</summary>
public abstract class PyxSDKImpl
{
    public abstract void InitSDK(SceneObject host);

    public abstract void ExitSDK();

    public abstract void Login(LoginPlatform platform);

    public abstract void Logout();

    /// <summary>Three JSON texts built by the scripts; their keys are the channel's.</summary>
    public abstract void Pay(string orderInfo, string recharge, string roleInfo);

    public abstract void RoleCreate(RoleRecord roleInfo);

    public abstract void RoleEnterGame(RoleRecord roleInfo);

    public abstract void RoleUpgrade(RoleRecord roleInfo);

    public abstract string GetPayOrderArgs();

    public abstract void CallCustomMethod(string method, object?[] args);

    public abstract void OnDestroy();

    public virtual bool IsReviewing() => false;

    public virtual bool HasNativeInitCompleted() => true;
}
