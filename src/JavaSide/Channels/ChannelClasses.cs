/*
 * Plays the channel SDK classes from a table of Java names and method declarations. On install
 * each row becomes a ChannelSdkStandIn, gets its starting answers, and goes both into a static
 * dictionary, where Get finds it, and into the Java class registry. That dictionary is also the
 * lock that install, uninstall and Get share. The class list handed to the base is empty because
 * these classes are registered as objects, not as C# types.
 */
using Engine.ChannelSdk;

namespace JavaSide.Channels;

/// <summary>
/// The channels' Java SDK classes, one table-driven stand-in each (<see cref="ChannelSdkStandIn"/>): the methods
/// the class offers and the answers it starts with (a login succeeds at once with an account whose JSON carries
/// every key a channel's receiver reads). Tests script further answers through <see cref="Get"/>.
/// </summary>
public sealed class ChannelClasses : JavaSideArea
{
    /// <summary>The Kesk channel's helper class in its vendor's game package, as the shell's setting names it by default.</summary>
    public const string KeskUtil = "com.halcotten.dolkvar.kesk.KeskUtil";

    /// <summary>The desktop account a login answers with.</summary>
    public const string DesktopAccount = """{"sid":"desktop-sid","uid":"desktop-uid","token":"desktop-token","device_code":"desktop-device","loginid":"desktop-login","session":"desktop-session","timestamp":"0","user_id":"desktop-uid","sign":"desktop-sign","ssoid":"desktop-sso","openId":"desktop-open","accountid":"desktop-account","sessionid":"desktop-session","state":"desktop-state"}""";

    private static readonly (string JavaName, string Methods)[] Table =
    [
        ("com.wqr.dolk.corvelcorvel.GameSdk", "initSDK() login() logout() exitSDK() pay(SSSSSSSSSSSS) roleCreate(SSSS) roleEnterGame(SSSS) getOrderArgs()"),
        ("xin.quilse.olkin.gorlin.GorlinGame", "initSDK(Z) login() logout() exitSDK() pay(SSSSSSS)"),
        ("com.halcotten.dolkvar.wendrel.GameSDK", "createRole(S) roleUpgrade(I) setRegister(S) setPurchase(SSSSI)"),
        ("com.halcotten.dolkvar.brisa.BrisaGameSdk", "login() pay(SSI) getOrderArgs() enterGame() payResult() addictionInfo() RegisterPush()"),
        ("com.halcotten.dolkvar.tamsk.TamskGameSDK", "login() logout() pay(SSSS) reportRoleInfo(SSSSS)"),
        ("com.halcotten.norvik.NorvikGameSdk", "pay(SS)"),
        ("dolkvar.coppin.CoppinGameSdk", "initSDK() exitSDK() pay(SSSS)"),
        ("xin.quilse.olkin.util.GameSdk", "login(S) exitSDK() pay(SSS) pay(SSSS) pay(SSSSSS) reportRoleInfo(SSSSS) reportRoleInfo(SSSSSSS)"),
        ("com.halcotten.tarvo.brisa.BrisaGameSdk", "login() pay(SSSSSSSS) reportRoleInfo(SSSS)"),
        ("dolkin.quarnos.sms.qn.QuarnGameSdk", "initSDK() login() logout() exitSDK() pay(SSSISSSSSSSSSJI)"),
        ("com.olkinmoor.SILDOGameSdk", "login() pay(SSISSSI) reportRoleInfo(SSSSS)"),
        ("com.halcotten.olkin.vantorhub.gamecenter.VantorGameSdk", "login() exitSDK() pay(SISSS) reportUserGameInfoData(SSSSS)"),
        ("xin.quilse.olkin.orlent.OrlentGameSDK", "login() logout() exitSDK() pay(SSSSSSSSS) roleCreate(SSSSSSSSSS) roleUpgrade(SSSSSSSSSS) roleEnterGame(SSSSSSSSS)"),
        ("com.halcotten.m6172.Game6172SDK", "initSDK() login() logout() exitSDK() pay(SSS)"),
        ("com.halcotten.dolkvar.selk.SelkGameSdk", "initSDK() login() exitSDK() pay(SSSSSSSSSSS) reportRoleInfo(SSSSS)"),
        ("com.halcotten.dolkvar.DrummelUtil", "login() exitSDK() pay(SSISSSSS) reportRoleInfo(SI) reportEnterGame(SI)"),
        ("com.halcotten.tessel.TsGameSdk", "login() exit() pay(SI)"),
        ("com.kbz.dolkvar.cloudgame.FeGameSdk", "login() pay(SS) getOrderArgs()"),
        ("com.pwx.dolkvar.MurrelGameSdk", "initSDK() login() exitSDK() pay(SSSS) reportRoleInfo(SSSSSS)"),
        (KeskUtil, "initSDK() loginWeChat() loginQQ() logout() pay(S) getOrderArgs() switchUser(Z)"),
    ];

    private static readonly Dictionary<string, ChannelSdkStandIn> s_installed = new(StringComparer.Ordinal);

    /// <summary>The stand-in of a channel's Java class while the Java side is installed.</summary>
    public static ChannelSdkStandIn Get(string javaName)
    {
        // Throws for a name outside the table, and for any name before install, after uninstall or
        // when the settings leave the channel classes out.
        lock (s_installed)
            return s_installed.TryGetValue(javaName, out var standIn) ? standIn : throw new KeyNotFoundException("No channel class " + javaName);
    }

    /// <summary>
    /// Names every row, even when the settings leave the channel classes out.
    /// </summary>
    protected override IEnumerable<string> AllNames => Table.Select(row => row.JavaName);

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings) => [];

    protected override void OnInstall(JavaSideSettings settings)
    {
        lock (s_installed)
        {
            s_installed.Clear();
            if (!settings.HasChannelClasses) return;
            foreach (var (name, methods) in Table)
            {
                var standIn = new ChannelSdkStandIn(name, methods);
                Script(standIn);
                s_installed[name] = standIn;
                Engine.Java.JavaClassRegistry.Register(name, standIn);
            }
        }
    }

    protected override void OnUninstall()
    {
        lock (s_installed) s_installed.Clear();
    }

    private static void Script(ChannelSdkStandIn standIn)
    {
        standIn.Sdk.Script("login", new SdkAnswer("onLoginSuccess", DesktopAccount));
        standIn.Sdk.Script("loginQQ", new SdkAnswer("onLoginSuccess", """{"channel":"qq","openid":"desktop-open","token":"desktop-token"}"""));
        standIn.Sdk.Script("loginWeChat", new SdkAnswer("onLoginSuccess", """{"channel":"wx","openid":"desktop-open","token":"desktop-token"}"""));
        // Returns sets what the Java call itself gives back; a declared method without such an
        // entry gives null.
        standIn.Returns("getOrderArgs", "desktop-order-args");
        standIn.Returns("switchUser", false);
    }
}
