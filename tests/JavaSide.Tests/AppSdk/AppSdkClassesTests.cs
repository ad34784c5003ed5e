using Engine;
using Engine.Java;
using JavaSide.AppSdk;

namespace JavaSide.Tests.AppSdk;

public sealed class AppSdkClassesTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly AnswerReceiver _host;

    public AppSdkClassesTests()
    {
        Log.EchoToConsole = false;
        // Answers are addressed to a scene object by name, so the receiver must sit on an object
        // with exactly this name.
        _host = new SceneObject(JavaSideClasses.HostObjectName).AddComponent<AnswerReceiver>();
    }

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Gives all three services the same answer, so a test case needs one setting whichever request
    /// it makes. Without kinds, google and weixin can sign in.
    /// </summary>
    private static void Install(SdkAnswer answer, IReadOnlyList<string>? kinds = null) =>
        JavaSideClasses.Install(new JavaSideSettings
        {
            AppSdks = new AppSdkSettings { Pay = answer, Share = answer, SignIn = answer, SignInKinds = kinds ?? ["google", "weixin"] },
        });

    /// <summary>Makes the request through the Java bridge, as the shell does.</summary>
    private static void Request(string request)
    {
        switch (request)
        {
            case "ali":
                using (var pay = new JavaObject(PayUtils.JavaName)) pay.Call("payAli", "order=1");
                break;
            case "wechat":
                using (var pay = new JavaObject(PayUtils.JavaName)) pay.Call("payWeChat", "wx1", "p1", "pre1", "n1", "170", "Sign=WXPay", "SIG");
                break;
            case "image":
                // The first argument is the platform number, which comes back as the text of the
                // answer: 4 here, 2 for the page.
                using (var share = new JavaClass(ShareUtil.JavaName).CallStatic<JavaObject>("instance")) share.Call("shareImage", 4, "http://127.0.0.1/a.png");
                break;
            case "page":
                using (var share = new JavaClass(ShareUtil.JavaName).CallStatic<JavaObject>("instance")) share.Call("shareWebpage", 2, "t", "http://127.0.0.1/", "d");
                break;
            case "google":
            case "weixin":
                // The request name doubles as the sign-in kind, so both cases share one call.
                using (var login = new JavaClass(VessinAndroidLogin.JavaName)) login.CallStatic("authorize", request);
                break;
            default:
                // A misspelt name in the test data fails loudly here instead of passing as a
                // request without an answer.
                throw new ArgumentOutOfRangeException(nameof(request), request, null);
        }
    }

    /// <summary>
    /// Each expected string is the callback's name, a space and the text passed to it. The made-up
    /// ids end in 1 in each success case, so their numbering must not carry over from an earlier
    /// case.
    /// </summary>
    [Theory]
    [InlineData(SdkAnswer.Success, "ali", """AliPayCallback {"ok":1,"trade_no":"FAKE-TRADE-1"}""")]
    [InlineData(SdkAnswer.Cancel, "ali", """AliPayFailCallback {"ok":0,"err":"cancel"}""")]
    [InlineData(SdkAnswer.Failure, "ali", """AliPayFailCallback {"ok":0,"err":"pay_failed"}""")]
    [InlineData(SdkAnswer.Success, "wechat", """WeChatPayCallback {"ok":1,"trade_no":"FAKE-TRADE-1"}""")]
    [InlineData(SdkAnswer.Cancel, "wechat", """WeChatPayFailCallback {"ok":0,"err":"cancel"}""")]
    [InlineData(SdkAnswer.Failure, "wechat", """WeChatPayFailCallback {"ok":0,"err":"pay_failed"}""")]
    [InlineData(SdkAnswer.Success, "image", "ShareSuccess 4")]
    [InlineData(SdkAnswer.Cancel, "image", "ShareFail 4")]
    [InlineData(SdkAnswer.Failure, "page", "ShareFail 2")]
    [InlineData(SdkAnswer.Success, "google", """OnThirdPartyLoginResult {"ops":"google","ok":1,"openid":"FAKE-OPENID-google-1","token":"FAKE-TOKEN-google-1"}""")]
    [InlineData(SdkAnswer.Cancel, "weixin", """OnThirdPartyLoginResult {"ops":"weixin","ok":0,"err":"cancel"}""")]
    [InlineData(SdkAnswer.Failure, "google", """OnThirdPartyLoginResult {"ops":"google","ok":0,"err":"auth_failed"}""")]
    public void Each_request_is_answered_in_the_next_frame_as_the_setting_chooses(SdkAnswer answer, string request, string expected)
    {
        Install(answer);

        Request(request);
        // Nothing may arrive during the call itself; the caller gets its answer only once a frame
        // has run.
        Assert.Empty(_host.Heard);
        _rt.Step();
        Assert.Equal([expected], _host.Heard);
    }

    [Theory]
    [InlineData("ali")]
    [InlineData("wechat")]
    [InlineData("image")]
    [InlineData("page")]
    [InlineData("google")]
    public void A_throwing_SDK_throws_a_Java_exception_and_answers_nothing(string request)
    {
        Install(SdkAnswer.Throw);

        // The failure crosses the bridge as a JavaException that names the Java class, so callers
        // can tell it from an error of the bridge's own.
        var error = Assert.Throws<JavaException>(() => Request(request));
        Assert.Equal("java.lang.IllegalStateException", error.JavaClassName);
        // An answer queued before the throw would be delivered in this frame, so the empty list
        // proves that none was.
        _rt.Step();
        Assert.Empty(_host.Heard);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_values_and_a_new_installation_starts_afresh()
    {
        Install(SdkAnswer.Success);
        using (var pay = new JavaObject(PayUtils.JavaName))
        {
            pay.Call("initSDK", "wx-app");
            pay.Call("payWeChat", "wx1", "p1", "pre1", "n1", "170", "Sign=WXPay", "SIG");
        }
        using (var login = new JavaClass(VessinAndroidLogin.JavaName))
        {
            Assert.True(login.CallStatic<bool>("isSupported", "weixin"));
            Assert.False(login.CallStatic<bool>("isSupported", "facebook"));
        }

        // Creating the object is recorded too, as <init>(), ahead of its calls. The sign-in record
        // below has no such entry because only static methods are called there.
        Assert.Equal(["<init>()", "initSDK(wx-app)", "payWeChat(wx1,p1,pre1,n1,170,Sign=WXPay,SIG)"], PayUtils.Record.Calls);
        Assert.Equal(["isSupported(weixin)", "isSupported(facebook)"], VessinAndroidLogin.Record.Calls);

        // Installs again without uninstalling, so the second installation itself has to clear the
        // old records.
        Install(SdkAnswer.Success);
        Assert.Empty(PayUtils.Record.Calls);
        Assert.Empty(VessinAndroidLogin.Record.Calls);
    }

    [Fact]
    public void The_share_object_of_instance_is_the_apps_own_and_not_one_the_constructor_makes()
    {
        Install(SdkAnswer.Success);
        // Makes one object through the constructor as a contrast: Constructed counts it, and the
        // object that instance returns is not counted.
        using var made = new JavaObject(ShareUtil.JavaName);
        using var type = new JavaClass(ShareUtil.JavaName);
        using var shared = type.CallStatic<JavaObject>("instance");
        shared.Call("setAssetDomain", "http://127.0.0.1:7700/");
        // A second wrapper, fetched separately, must reach the same object. Its call therefore
        // lands in one record behind the call made through the first wrapper.
        using var again = type.CallStatic<JavaObject>("instance");
        again.Call("shareImage", 1, "u");

        var share = ShareUtil.Shared!;
        Assert.True(share.IsShared);
        Assert.Equal(1, ShareUtil.Constructed);
        Assert.Equal("http://127.0.0.1:7700/", share.AssetDomain);
        Assert.Equal(["setAssetDomain(http://127.0.0.1:7700/)", "shareImage(1,u)"], share.Record.Calls);

        // Dispose uninstalls again after this, so a repeated Uninstall has to be harmless.
        JavaSideClasses.Uninstall();
        Assert.Null(ShareUtil.Shared);
        Assert.All([PayUtils.JavaName, ShareUtil.JavaName, VessinAndroidLogin.JavaName], name => Assert.False(JavaClassRegistry.IsRegistered(name), name));
    }

    /// <summary>
    /// The numbers lie around those that the other tests share to successfully, 1 and 4. Even with
    /// the answer set to Success they must fail, and the number is returned unchanged, -1 included.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_platform_no_SDK_serves_fails_whatever_the_setting(int platform)
    {
        Install(SdkAnswer.Success);
        using (var share = new JavaClass(ShareUtil.JavaName).CallStatic<JavaObject>("instance")) share.Call("shareImage", platform, "u");

        _rt.Step();
        Assert.Equal([$"ShareFail {platform}"], _host.Heard);
    }

    [Fact]
    public void A_sign_in_kind_the_SDK_lacks_answers_unsupported_with_the_text_escaped()
    {
        Install(SdkAnswer.Success, kinds: ["google"]);
        using (var login = new JavaClass(VessinAndroidLogin.JavaName)) login.CallStatic("authorize", "weixin\"");

        _rt.Step();
        Assert.Equal(["""OnThirdPartyLoginResult {"ops":"weixin\u0022","ok":0,"err":"unsupported"}"""], _host.Heard);
    }

    /// <summary>
    /// Stands in for the app's own listener. The outcome is carried by which method is called, so
    /// each one stores its own name before the text, and one list keeps the answers in order of
    /// arrival.
    /// </summary>
    public sealed class AnswerReceiver : ScriptBehaviour
    {
        public List<string> Heard { get; } = new();

        public void AliPayCallback(string text) => Heard.Add("AliPayCallback " + text);

        public void AliPayFailCallback(string text) => Heard.Add("AliPayFailCallback " + text);

        public void WeChatPayCallback(string text) => Heard.Add("WeChatPayCallback " + text);

        public void WeChatPayFailCallback(string text) => Heard.Add("WeChatPayFailCallback " + text);

        public void ShareSuccess(string text) => Heard.Add("ShareSuccess " + text);

        public void ShareFail(string text) => Heard.Add("ShareFail " + text);

        public void OnThirdPartyLoginResult(string text) => Heard.Add("OnThirdPartyLoginResult " + text);
    }
}
