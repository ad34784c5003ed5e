/*
 * Drives a channel-aggregation SDK wrapper for the shell: requests go out through the wrapper held
 * in ChannelSettings, and its answers come back to a TReceiver component on the host object.
 * InitSDK registers that receiver, so it has to run before any request whose answer is wanted. Pay
 * turns three JSON texts into an order and a role record, while the role reports copy a
 * RoleRecord. The class keeps no state of its own; a subclass chooses the receiver type and the
 * notify address.
 */
using Engine;
using Engine.ChannelSdk;
using Shell.Core;
using Shell.Platform;

namespace Shell.Channels;

/// <summary>
/// An adapter over the channel-aggregation SDK's engine-side wrapper (<see cref="ChannelSettings.AggregationSdk"/>):
/// its receiver is the wrapper's listener; pay builds the wrapper's order and role records from the pay texts.
/// </summary>
public abstract class AggregationAdapter<TReceiver> : ChannelAdapter
    where TReceiver : AggregationSdkListener, new()
{
    /// <summary>The pay-notify address the orders carry.</summary>
    protected abstract string CallbackUrl { get; }

    private static IAggregationSdk Sdk => ChannelSettings.AggregationSdk;

    /// <summary>
    /// GetOrAddComponent reuses a receiver already on the host, so a repeated start does not stack
    /// up a second one.
    /// </summary>
    public override void InitSDK(SceneObject host) => Sdk.setListener(host.GetOrAddComponent<TReceiver>());

    public override void Login(LoginPlatform platform) => Sdk.login();

    public override void Logout() => Sdk.logout();

    public override void ExitSDK()
    {
        // Just one exit question is put to the player: a channel with its own dialog is asked to
        // exit, any other gets the shell's confirmation.
        if (Sdk.isChannelHasExitDialog()) Sdk.exit();
        else ShowExitConfirmation();
    }

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        // All three texts must decode before anything is read; if one does not, no order is sent.
        // A key missing from a decoded text throws in Text instead.
        if (!ShellJson.TryDecodeObject(orderInfo, out var o) || !ShellJson.TryDecodeObject(recharge, out var r)
            || !ShellJson.TryDecodeObject(roleInfo, out var role))
            return;
        // Read once because the same text gives both amount, as a float, and price, as an integer.
        string rmb = Text(r, "rmb");
        var order = new AggregationOrder
        {
            goodsID = Text(r, "ID"),
            goodsName = Text(r, "name"),
            goodsDesc = Text(r, "content"),
            quantifier = "个",
            extrasParams = "extparma",
            count = 1,
            amount = PayNumbers.Float(rmb, "rmb"),
            price = PayNumbers.Int(rmb, "rmb"),
            callbackUrl = CallbackUrl,
            cpOrderID = Text(o, "order_id"),
        };
        // The JSON keys differ from the record's names: "level" fills gameRoleLevel and "party"
        // fills partyName.
        var payer = new AggregationRole
        {
            gameRoleBalance = "0",
            gameRoleID = Text(role, "roleID"),
            gameRoleLevel = Text(role, "level"),
            gameRoleName = Text(role, "name"),
            partyName = Text(role, "party"),
            serverID = Text(role, "server"),
            serverName = Text(role, "serverName"),
            vipLevel = Text(role, "viplevel"),
            roleCreateTime = "roleCreateTime",
        };
        Sdk.pay(order, payer);
    }

    public override void RoleCreate(RoleRecord roleInfo) => Sdk.createRole(Copy(roleInfo));

    public override void RoleEnterGame(RoleRecord roleInfo) => Sdk.enterGame(Copy(roleInfo));

    public override void RoleUpgrade(RoleRecord roleInfo) => Sdk.updateRole(Copy(roleInfo));

    private static string Text(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? ShellJson.TextOf(v) : throw new KeyNotFoundException($"The pay text has no \"{key}\".");

    /// <summary>The role record field for field, as the wrapper takes it.</summary>
    private static AggregationRole Copy(RoleRecord r) => new()
    {
        serverName = r.serverName, serverID = r.serverID, gameRoleName = r.gameRoleName, gameRoleID = r.gameRoleID,
        gameRoleBalance = r.gameRoleBalance, vipLevel = r.vipLevel, gameRoleLevel = r.gameRoleLevel, partyName = r.partyName,
        roleCreateTime = r.roleCreateTime, gameRoleGender = r.gameRoleGender, gameRolePower = r.gameRolePower, partyId = r.partyId,
        professionId = r.professionId, profession = r.profession, partyRoleId = r.partyRoleId, partyRoleName = r.partyRoleName,
        friendlist = r.friendlist,
    };
}
