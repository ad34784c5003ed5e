/*
 * Describes, as data only, how each plain Java channel is started, logged in, paid, left and told
 * about roles. An adapter takes its row and carries out the steps the row names, so changing a
 * channel's behaviour mostly means editing its row. A member left out keeps the JavaAdapterRow
 * default: no start step, no login call, no logout call, no exit action, a null pay row and empty
 * report lists. The values in pay rows and role reports are positional, so their order is part of
 * the contract with the Java method and must not be rearranged.
 */
using Shell.Platform;
using static Shell.Channels.PayConversion;
using static Shell.Channels.PayValue;

namespace Shell.Channels;

/// <summary>The channel adapter table: one row per channel that a plain Java SDK object serves.</summary>
public static class JavaAdapters
{
    /// <summary>
    /// These selectors must stay above the rows: static fields are initialised in textual order,
    /// and a row placed earlier would store null in its reports. Each one reads the role record
    /// only when invoked, so a row holds no role data itself. The two AsInt forms pass the value
    /// through RoleReport.Int for Java methods that are given a number.
    /// </summary>
    private static readonly Func<RoleRecord, object?> Id = r => r.gameRoleID, Level = r => r.gameRoleLevel,
        Name = r => r.gameRoleName, ServerId = r => r.serverID, ServerName = r => r.serverName,
        Party = r => r.partyName, Balance = r => r.gameRoleBalance, Vip = r => r.vipLevel,
        CreateTime = r => r.roleCreateTime, LevelAsInt = r => RoleReport.Int(r.gameRoleLevel),
        ServerIdAsInt = r => RoleReport.Int(r.serverID);

    /// <summary>
    /// Fills one report position with fixed text and ignores the role record, for example Text("1")
    /// on role creation.
    /// </summary>
    private static Func<RoleRecord, object?> Text(string text) => _ => text;

    /// <summary>
    /// The only row that makes a new object and then asks it for its "instance". RoleUpgrade is
    /// left out, so a level change reports nothing to this channel.
    /// </summary>
    public static readonly JavaAdapterRow Corvel = new("com.wqr.dolk.corvelcorvel.GameSdk", JavaLookup.NewObjectThenInstance)
    {
        Start = StartStep.JavaInitSDK, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Unchecked, O("uid"), O("username"), O("role"), O("serverId"), O("total_fee"), O("game_money"),
            O("out_trade_no"), O("subject"), O("body"), O("extension_info"), O("notify_url"), O("order_sign")),
        RoleCreate = [new("roleCreate", Id, Name, ServerId, ServerName)],
        RoleEnterGame = [new("roleEnterGame", Id, Name, ServerId, ServerName)],
        OrderArgs = true,
    };

    /// <summary>
    /// The last pay value is the fixed text "extParams", not a key looked up in the order.
    /// </summary>
    public static readonly JavaAdapterRow Gorlin = new("xin.quilse.olkin.gorlin.GorlinGame", JavaLookup.Instance)
    {
        Start = StartStep.JavaInitSDKWithFalse, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Unchecked, O("order_id"), O("area_id"), O("role_name"), O("title"), O("amount"), O("sign"), Literal("extParams")),
    };

    /// <summary>
    /// InitSDK does nothing here, so the constructor is the only place the Java object is looked
    /// up. Creation sends just the role id and upgrade just the level as a number.
    /// </summary>
    public static readonly JavaAdapterRow Wendrel = new("com.halcotten.dolkvar.wendrel.GameSDK", JavaLookup.Instance)
    {
        LookupInConstructor = true, InitDoesNothing = true,
        RoleCreate = [new("createRole", Id)],
        RoleUpgrade = [new("roleUpgrade", LevelAsInt)],
    };

    /// <summary>
    /// Sends "product_id" twice, first as it stands and then through IntOrZero. Forwarded names are
    /// compared ordinally, so "RegisterPush" matches but "registerPush" does not.
    /// </summary>
    public static readonly JavaAdapterRow Brisa = new("com.halcotten.dolkvar.brisa.BrisaGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Unchecked, O("order_id"), O("product_id"), O("product_id", IntOrZero)),
        OrderArgs = true,
        ForwardedMethods = new HashSet<string>(StringComparer.Ordinal) { "enterGame", "payResult", "addictionInfo", "RegisterPush", "getOrderArgs" },
    };

    /// <summary>
    /// InitSDK goes straight to the facade's login, with no Java "initSDK" call. AllRoleReports
    /// puts one shared array into all three report lists, so a separate RoleCreate would have to be
    /// written after it to take effect.
    /// </summary>
    public static readonly JavaAdapterRow Tamsk = new("com.halcotten.dolkvar.tamsk.TamskGameSDK", JavaLookup.Instance)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Logging, O("order_id"), O("notify_url"), R("rmb"), R("name")) { Decodes = PayTexts.All },
        AllRoleReports = [new("reportRoleInfo", Id, Level, Name, ServerId, ServerName)],
    };

    /// <summary>
    /// Needs the constructor lookup because InitDoesNothing skips the one in InitSDK; no login
    /// style is set either.
    /// </summary>
    public static readonly JavaAdapterRow Norvik = new("com.halcotten.norvik.NorvikGameSdk", JavaLookup.NewObject)
    {
        LookupInConstructor = true, InitDoesNothing = true, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Logging, O("order_id"), O("transid")),
    };

    public static readonly JavaAdapterRow Coppin = new("dolkvar.coppin.CoppinGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.JavaInitSDK, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Logging, O("order_id"), R("rmb"), R("name"), O("pay_notify")) { LogPrefix = "Coppin Pay:", RechargeFirst = true },
    };

    /// <summary>
    /// Login is sent during InitSDK with the platform text, without passing through the facade; a
    /// later Login sends the same call again.
    /// </summary>
    public static readonly JavaAdapterRow Hollet = new("xin.quilse.olkin.util.GameSdk", JavaLookup.Instance)
    {
        Start = StartStep.JavaLoginWithPlatform, Login = LoginStyle.JavaWithPlatform, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Unchecked, O("order_id"), O("waresid"), O("money")),
    };

    /// <summary>
    /// Reports carry the party name where several other channels send the server name, and no role
    /// id.
    /// </summary>
    public static readonly JavaAdapterRow TvBrisa = new("com.halcotten.tarvo.brisa.BrisaGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Unchecked, O("productName"), O("productDesc"), O("applicationID"), O("requestId"), O("amount"),
            O("merchantId"), O("sdkChannel"), O("sign")),
        AllRoleReports = [new("reportRoleInfo", Level, Name, ServerId, Party)],
    };

    /// <summary>
    /// The three reports call one Java method and differ only in the sixth value: "1" for creation,
    /// "0" for entering the game, "2" for an upgrade.
    /// </summary>
    public static readonly JavaAdapterRow Tvsdk = new("xin.quilse.olkin.util.GameSdk", JavaLookup.Instance)
    {
        Start = StartStep.JavaLoginWithPlatform, Login = LoginStyle.JavaWithPlatform, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Unchecked, O("order_id"), O("callback_url"), R("name"), R("rmb")),
        RoleCreate = [new("reportRoleInfo", Level, Name, ServerId, Party, CreateTime, Text("1"), Balance)],
        RoleEnterGame = [new("reportRoleInfo", Level, Name, ServerId, Party, CreateTime, Text("0"), Balance)],
        RoleUpgrade = [new("reportRoleInfo", Level, Name, ServerId, Party, CreateTime, Text("2"), Balance)],
    };

    /// <summary>
    /// Has neither a pay row nor role reports, only start, login, logout and exit.
    /// </summary>
    public static readonly JavaAdapterRow Quarn = new("dolkin.quarnos.sms.qn.QuarnGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.JavaInitSDK, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.JavaExitSDK,
    };

    /// <summary>
    /// The role level and the price go through Int, while the other pay values are passed without a
    /// conversion.
    /// </summary>
    public static readonly JavaAdapterRow Sildo = new("com.olkinmoor.SILDOGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Unchecked, Role("server"), Role("roleID"), Role("level", Int), Role("serverName"), Role("name"),
            O("order_id"), R("rmb", Int)),
        AllRoleReports = [new("reportRoleInfo", Id, Level, Name, ServerId, Party)],
    };

    /// <summary>
    /// Hybrid exit asks the Java object when its handle exists and otherwise shows the own
    /// confirmation box. The report puts the server name before the role name, unlike the
    /// neighbouring rows.
    /// </summary>
    public static readonly JavaAdapterRow Vantor = new("com.halcotten.olkin.vantorhub.gamecenter.VantorGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.Hybrid,
        Pay = new(PayCheck.Logging, O("order_id"), R("rmb", Fen), R("name"), R("content"), O("callback", Base64)),
        AllRoleReports = [new("reportUserGameInfoData", Id, Level, ServerName, Name, ServerId)],
    };

    /// <summary>
    /// Creation and upgrade send ten values, but entering the game sends nine because it leaves out
    /// the creation time. The text "extparma" is sent exactly as spelled here.
    /// </summary>
    public static readonly JavaAdapterRow Orlent = new("xin.quilse.olkin.orlent.OrlentGameSDK", JavaLookup.Instance)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Guarded, O("order_id"), R("rmb"), R("name"), Literal("extparma"), Role("roleID"), Role("name"),
            Role("level"), Role("server"), Role("serverName")),
        RoleCreate = [new("roleCreate", Id, Name, Level, ServerId, ServerName, Balance, Vip, Party, CreateTime, Text("extparma"))],
        RoleEnterGame = [new("roleEnterGame", Id, Name, Level, ServerId, ServerName, Balance, Vip, Party, Text("extparma"))],
        RoleUpgrade = [new("roleUpgrade", Id, Name, Level, ServerId, ServerName, Balance, Vip, Party, CreateTime, Text("extparma"))],
    };

    /// <summary>
    /// The roster lists this channel as "6172"; the prefix is needed because a C# identifier cannot
    /// start with a digit.
    /// </summary>
    public static readonly JavaAdapterRow SDK6172 = new("com.halcotten.m6172.Game6172SDK", JavaLookup.Instance)
    {
        Start = StartStep.JavaInitSDK, Login = LoginStyle.Java, Logout = true, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Guarded, O("order_id"), R("rmb"), R("name")),
    };

    /// <summary>
    /// The key "name" occurs twice with different sources: the recharge name comes first and the
    /// role name comes second to last.
    /// </summary>
    public static readonly JavaAdapterRow Selk = new("com.halcotten.dolkvar.selk.SelkGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.JavaInitSDK, Login = LoginStyle.Java, Exit = ExitStyle.Hybrid,
        Pay = new(PayCheck.Logging, R("name"), R("content"), R("rmb", FenText), O("accessKey"), O("orderNumber"), Role("viplevel"),
            Role("level"), Role("party"), Role("roleID"), Role("name"), Role("serverName")),
        AllRoleReports = [new("reportRoleInfo", Id, Level, Name, ServerId, ServerName)],
    };

    /// <summary>
    /// Creating a role lists two reports, the role info and the game entry, while entering later
    /// lists only the second. The server id is converted to a number in both the payment and the
    /// reports.
    /// </summary>
    public static readonly JavaAdapterRow Drummel = new("com.halcotten.dolkvar.DrummelUtil", JavaLookup.NewObject)
    {
        LookupInConstructor = true, Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Logging, O("order_id"), O("notify_url"), Role("server", Int), Role("roleID"), Role("name"), R("rmb"),
            R("ID"), R("name")),
        RoleCreate = [new("reportRoleInfo", Name, ServerIdAsInt), new("reportEnterGame", Name, ServerIdAsInt)],
        RoleEnterGame = [new("reportEnterGame", Name, ServerIdAsInt)],
    };

    public static readonly JavaAdapterRow Plova = new("xin.quilse.olkin.util.GameSdk", JavaLookup.Instance)
    {
        Start = StartStep.JavaLoginWithPlatform, Login = LoginStyle.JavaWithPlatform, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Unchecked, O("order_id"), O("money"), O("productname"), O("productdesc"), Role("roleID"), Role("server")),
        AllRoleReports = [new("reportRoleInfo", Id, Name, Level, ServerId, ServerName)],
    };

    /// <summary>
    /// The only row whose exit calls the Java method "exit" instead of "exitSDK".
    /// </summary>
    public static readonly JavaAdapterRow Tessel = new("com.halcotten.tessel.TsGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.JavaExit,
        Pay = new(PayCheck.Guarded, O("order_id"), R("rmb", Int)),
    };

    public static readonly JavaAdapterRow Ferno = new("com.kbz.dolkvar.cloudgame.FeGameSdk", JavaLookup.NewObject)
    {
        Start = StartStep.FacadeLogin, Login = LoginStyle.Java, Exit = ExitStyle.OwnConfirmation,
        Pay = new(PayCheck.Guarded, O("order_id"), O("pay_url")),
        OrderArgs = true,
    };

    /// <summary>
    /// The object is looked up once in the constructor, yet InitSDK still runs and calls the Java
    /// "initSDK". The last report value marks the event as in the Tvsdk row: "1" creation, "0"
    /// entry, "2" upgrade.
    /// </summary>
    public static readonly JavaAdapterRow Murrel = new("com.pwx.dolkvar.MurrelGameSdk", JavaLookup.Instance)
    {
        LookupInConstructor = true, Start = StartStep.JavaInitSDK, Login = LoginStyle.Java, Exit = ExitStyle.JavaExitSDK,
        Pay = new(PayCheck.Logging, O("order_id"), O("notify_url"), R("rmb"), R("name")),
        RoleCreate = [new("reportRoleInfo", Id, Level, Name, ServerId, ServerName, Text("1"))],
        RoleEnterGame = [new("reportRoleInfo", Id, Level, Name, ServerId, ServerName, Text("0"))],
        RoleUpgrade = [new("reportRoleInfo", Id, Level, Name, ServerId, ServerName, Text("2"))],
    };
}
