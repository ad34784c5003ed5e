/*
 * Checks that each channel adapter turns the facade's requests into the right calls on its
 * channel's Java class or wrapper. A table maps a channel name to a factory, the Java class and
 * the expected calls as one string; the theories look their row up there, run the adapter and
 * compare that string with the recorded calls. The inputs mostly carry their own key as value, so
 * a swapped argument is visible in the string. The facade's adapter, the channel settings and the
 * debug log are static, so tests set or clear what they read, and the assembly runs them one at a
 * time.
 */
using Engine;
using Engine.ChannelSdk;
using JavaSide.Channels;
using Shell.Channels;
using Shell.Core;
using Shell.Platform;

namespace Shell.Tests.Channels;

/// <summary>
/// Every adapter of the channel table driven through the facade's requests, each turned into the Java calls
/// its row promises (recorded by the channel class's stand-in), in order.
/// </summary>
public sealed class ChannelAdapterTableTests : ChannelTestBed
{
    /// <summary>An orderInfo with every key an adapter reads; each value is its key, but the ones converted.</summary>
    private static readonly string s_order = ShellJson.Encode(new[]
        {
            "uid", "username", "role", "serverId", "total_fee", "game_money", "out_trade_no", "subject", "body", "extension_info",
            "notify_url", "order_sign", "order_id", "area_id", "role_name", "title", "amount", "sign", "transid", "pay_notify",
            "waresid", "money", "productName", "productDesc", "applicationID", "requestId", "merchantId", "sdkChannel",
            "callback_url", "accessKey", "orderNumber", "productname", "productdesc", "pay_url", "url_params",
        }.ToDictionary(k => k, k => (object)k).Concat(new Dictionary<string, object> { ["product_id"] = 42, ["callback"] = "ZGVjb2RlZC1jYg==" })
        .ToDictionary(p => p.Key, p => p.Value));

    /// <summary>
    /// The price is a JSON number. Rows expect it as 6, or as 600 where the channel takes the
    /// amount times 100.
    /// </summary>
    private const string Recharge = """{"ID":"ID","productID":"productID","name":"R.name","content":"content","rmb":6}""";
    /// <summary>
    /// The role as Pay receives it. Its name is "r.name" against the product's "R.name", so a
    /// mix-up of the two texts shows.
    /// </summary>
    private const string RoleText = """{"roleID":"roleID","name":"r.name","level":12,"server":"7","serverName":"serverName","party":"party","viplevel":"viplevel","ingot":"0"}""";

    /// <summary>
    /// The role as the three report requests receive it. Values such as "rname" and "sname" differ
    /// from those in RoleText, so an expected call shows which of the two a value came from.
    /// </summary>
    private static RoleRecord Role() => new()
    {
        gameRoleID = "rid", gameRoleLevel = "12", gameRoleName = "rname", serverID = "7", serverName = "sname",
        partyName = "party", gameRoleBalance = "bal", vipLevel = "vip", roleCreateTime = "ctime",
    };

    /// <summary>
    /// The calls stand in the order in which Each_request_becomes_the_rows_Java_calls makes its
    /// requests. A request that reaches no Java method leaves no trace: the nine requests give
    /// Wendrel just createRole(rid) and roleUpgrade(12). Converted values appear in their final
    /// form, such as 600 and decoded-cb for Vantor.
    /// </summary>
    private static readonly Dictionary<string, (Func<PyxSDKImpl> Make, string JavaClass, string Expected)> s_rows = new()
    {
        ["Corvel"] = (() => new CorvelSdkImpl(), "com.wqr.dolk.corvelcorvel.GameSdk",
            "initSDK() login() logout() pay(uid,username,role,serverId,total_fee,game_money,out_trade_no,subject,body,extension_info,notify_url,order_sign) roleCreate(rid,rname,7,sname) roleEnterGame(rid,rname,7,sname) getOrderArgs() exitSDK()"),
        ["Gorlin"] = (() => new GorlinImpl(), "xin.quilse.olkin.gorlin.GorlinGame",
            "initSDK(false) login() logout() pay(order_id,area_id,role_name,title,amount,sign,extParams) exitSDK()"),
        ["Wendrel"] = (() => new WendrelAndroidSDKImpl(), "com.halcotten.dolkvar.wendrel.GameSDK", "createRole(rid) roleUpgrade(12)"),
        ["Brisa"] = (() => new BrisaImpl(), "com.halcotten.dolkvar.brisa.BrisaGameSdk", "login() login() pay(order_id,42,42) getOrderArgs()"),
        ["Tamsk"] = (() => new TamskImpl(), "com.halcotten.dolkvar.tamsk.TamskGameSDK",
            "login() login() logout() pay(order_id,notify_url,6,R.name) reportRoleInfo(rid,12,rname,7,sname) reportRoleInfo(rid,12,rname,7,sname) reportRoleInfo(rid,12,rname,7,sname)"),
        ["Norvik"] = (() => new NorvikImpl(), "com.halcotten.norvik.NorvikGameSdk", "pay(order_id,transid)"),
        ["Coppin"] = (() => new CoppinImpl(), "dolkvar.coppin.CoppinGameSdk", "initSDK() pay(order_id,6,R.name,pay_notify) exitSDK()"),
        ["Hollet"] = (() => new HolletImpl(), "xin.quilse.olkin.util.GameSdk", "login(rudge) login(rudge) pay(order_id,waresid,money) exitSDK()"),
        ["TvBrisa"] = (() => new TvBrisaImpl(), "com.halcotten.tarvo.brisa.BrisaGameSdk",
            "login() login() pay(productName,productDesc,applicationID,requestId,amount,merchantId,sdkChannel,sign) reportRoleInfo(12,rname,7,party) reportRoleInfo(12,rname,7,party) reportRoleInfo(12,rname,7,party)"),
        ["Tvsdk"] = (() => new TvsdkImpl(), "xin.quilse.olkin.util.GameSdk",
            "login(rudge) login(rudge) pay(order_id,callback_url,R.name,6) reportRoleInfo(12,rname,7,party,ctime,1,bal) reportRoleInfo(12,rname,7,party,ctime,0,bal) reportRoleInfo(12,rname,7,party,ctime,2,bal) exitSDK()"),
        ["Quarn"] = (() => new QuarnImpl(), "dolkin.quarnos.sms.qn.QuarnGameSdk", "initSDK() login() logout() exitSDK()"),
        ["Sildo"] = (() => new SildoImpl(), "com.olkinmoor.SILDOGameSdk",
            "login() login() pay(7,roleID,12,serverName,r.name,order_id,6) reportRoleInfo(rid,12,rname,7,party) reportRoleInfo(rid,12,rname,7,party) reportRoleInfo(rid,12,rname,7,party)"),
        ["Vantor"] = (() => new VantorImpl(), "com.halcotten.olkin.vantorhub.gamecenter.VantorGameSdk",
            "login() login() pay(order_id,600,R.name,content,decoded-cb) reportUserGameInfoData(rid,12,sname,rname,7) reportUserGameInfoData(rid,12,sname,rname,7) reportUserGameInfoData(rid,12,sname,rname,7) exitSDK()"),
        ["Orlent"] = (() => new OrlentImpl(), "xin.quilse.olkin.orlent.OrlentGameSDK", OrlentCalls),
        ["Kesh"] = (() => new KeshImpl(), "xin.quilse.olkin.orlent.OrlentGameSDK", OrlentCalls),
        ["6172"] = (() => new SDK6172Impl(), "com.halcotten.m6172.Game6172SDK", "initSDK() login() logout() pay(order_id,6,R.name) exitSDK()"),
        ["Selk"] = (() => new SelkImpl(), "com.halcotten.dolkvar.selk.SelkGameSdk",
            "initSDK() login() pay(R.name,content,600,accessKey,orderNumber,viplevel,12,party,roleID,r.name,serverName) reportRoleInfo(rid,12,rname,7,sname) reportRoleInfo(rid,12,rname,7,sname) reportRoleInfo(rid,12,rname,7,sname) exitSDK()"),
        ["Drummel"] = (() => new DrummelImpl(), "com.halcotten.dolkvar.DrummelUtil",
            "login() login() pay(order_id,notify_url,7,roleID,r.name,6,ID,R.name) reportRoleInfo(rname,7) reportEnterGame(rname,7) reportEnterGame(rname,7) exitSDK()"),
        ["Plova"] = (() => new PlovaImpl(), "xin.quilse.olkin.util.GameSdk",
            "login(rudge) login(rudge) pay(order_id,money,productname,productdesc,roleID,7) reportRoleInfo(rid,rname,12,7,sname) reportRoleInfo(rid,rname,12,7,sname) reportRoleInfo(rid,rname,12,7,sname) exitSDK()"),
        ["Tessel"] = (() => new TesselImpl(), "com.halcotten.tessel.TsGameSdk", "login() login() pay(order_id,6) exit()"),
        ["Ferno"] = (() => new FernoImpl(), "com.kbz.dolkvar.cloudgame.FeGameSdk", "login() login() pay(order_id,pay_url) getOrderArgs()"),
        ["Murrel"] = (() => new MurrelImpl(), "com.pwx.dolkvar.MurrelGameSdk",
            "initSDK() login() pay(order_id,notify_url,6,R.name) reportRoleInfo(rid,12,rname,7,sname,1) reportRoleInfo(rid,12,rname,7,sname,0) reportRoleInfo(rid,12,rname,7,sname,2) exitSDK()"),
        ["Kesk"] = (() => new KeskImpl(), ChannelClasses.KeskUtil, "initSDK() logout() pay(url_params) getOrderArgs()"),
    };

    /// <summary>
    /// Shared by the Orlent and Kesh rows, which drive the same Java class. The create and upgrade
    /// reports carry ctime before the last argument; the enter report does not.
    /// </summary>
    private const string OrlentCalls =
        "login() login() logout() pay(order_id,6,R.name,extparma,roleID,r.name,12,7,serverName) roleCreate(rid,rname,12,7,sname,bal,vip,party,ctime,extparma) roleEnterGame(rid,rname,12,7,sname,bal,vip,party,extparma) roleUpgrade(rid,rname,12,7,sname,bal,vip,party,ctime,extparma) exitSDK()";

    /// <summary>
    /// Passes on the names alone, and each theory looks up the rest. A channel added to the table
    /// is thereby picked up by both theories that use this.
    /// </summary>
    public static TheoryData<string> Rows => new(s_rows.Keys);

    /// <summary>InitSDK, Login, Logout, Pay, the three role reports, GetPayOrderArgs and ExitSDK, through the facade.</summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_request_becomes_the_rows_Java_calls(string channel)
    {
        var (make, javaClass, expected) = s_rows[channel];
        var sdk = PyxSDKManager.Instance!;
        // Must come before the first request, because the facade forwards to whatever adapter is
        // set here.
        PyxSDKManager.sdkImpl = make();

        // The expected strings depend on this order; moving or adding a request means editing the
        // rows of the table.
        sdk.InitSDK();
        sdk.Login(LoginPlatform.None);
        sdk.Logout();
        sdk.Pay(s_order, Recharge, RoleText);
        sdk.RoleCreate(Role());
        sdk.RoleEnterGame(Role());
        sdk.RoleUpgrade(Role());
        sdk.GetPayOrderArgs();
        sdk.ExitSDK();

        // Compares the whole sequence, so a missing, extra or reordered call fails as much as a
        // wrong argument.
        Assert.Equal(expected, JavaCalls(javaClass));
        Assert.Empty(F.Errors);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_second_InitSDK_keeps_one_receiver(string channel)
    {
        PyxSDKManager.sdkImpl = s_rows[channel].Make();
        PyxSDKManager.Instance!.InitSDK();
        // Taken between the two calls, so the comparison shows what the second one added.
        var receivers = ReceiversOnHost();
        PyxSDKManager.Instance.InitSDK();

        Assert.Equal(receivers, ReceiversOnHost());
        // Wendrel and Norvik add no receiver at all; the other rows add exactly one. The message
        // lists the names found when the count is off.
        Assert.True(receivers.Length == (channel is "Wendrel" or "Norvik" ? 0 : 1), string.Join(",", receivers));
    }

    /// <summary>
    /// Picks receivers by namespace, so other components on the host object do not count. A
    /// receiver moved out of Shell.Channels would drop out of the count.
    /// </summary>
    private static string[] ReceiversOnHost() =>
        HostObject.GetComponents<Component>().Where(c => c.GetType().Namespace == "Shell.Channels").Select(c => c.GetType().Name).ToArray();

    /// <summary>
    /// Columns are the channel, the method name, its arguments separated by spaces, and the
    /// expected Java calls, where "" means none. wd_setPurchase needs its five values: with four
    /// nothing is sent. RegisterPush drops the value it is given, and wd_setRegister without one
    /// sends "default".
    /// </summary>
    public static TheoryData<string, string, string, string> CustomCalls => new()
    {
        { "Wendrel", "wd_setRegister", "", "setRegister(default)" },
        { "Wendrel", "wd_setPurchase", "a b c d 5", "setPurchase(a,b,c,d,5)" },
        { "Wendrel", "wd_setPurchase", "a b c d", "" },
        { "Wendrel", "other", "a b c d 5", "" },
        { "Brisa", "RegisterPush", "x", "RegisterPush()" },
        { "Brisa", "enterGame", "", "enterGame()" },
        { "Brisa", "share", "", "" },
        { "Kesh", "anything", "x", "" },
        { "Orlent", "anything", "", "" },
        { "Tamsk", "enterGame", "", "" },
    };

    [Theory]
    [MemberData(nameof(CustomCalls))]
    public void Custom_methods_map_to_their_Java_calls(string channel, string method, string values, string expected)
    {
        var (make, javaClass, _) = s_rows[channel];
        var adapter = make();
        adapter.InitSDK(HostObject);
        // Forgets the calls made by InitSDK, so that only those of the custom method are compared.
        ChannelClasses.Get(javaClass).Sdk.Reset();
        // An empty column becomes no arguments instead of one empty string. The values stay text,
        // so the 5 of a purchase is passed as "5".
        object?[] args = values.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => (object?)v).ToArray();

        // Kesh and Orlent share a Java class but not this behaviour: the same unknown name is
        // ignored by Orlent.
        if (channel == "Kesh")
        {
            // Any name goes to the Java object; one the class does not have fails as Java would.
            var e = Assert.Throws<Engine.Java.JavaException>(() => adapter.CallCustomMethod(method, args));
            // Checks the kind of Java error by name, since the exception type alone would also fit
            // other Java failures.
            Assert.Contains("NoSuchMethodError", e.Message, StringComparison.Ordinal);
            return;
        }
        adapter.CallCustomMethod(method, args);
        Assert.Equal(expected, JavaCalls(javaClass));
    }

    /// <summary>
    /// The Coppin rows show an order of checks: with both texts bad nothing is logged, with a good
    /// recharge the bad order is. In the Brisa row a product_id that is no number goes out as its
    /// text and as 0. The long Quarn row keeps 12.5 as a fraction and carries a create_time too
    /// large for 32 bits.
    /// </summary>
    public static TheoryData<string, string, string, string, string> PayEdges => new()
    {
        // channel, orderInfo, recharge, expected Java calls, expected debug-log line ("" none); outside debug mode an
        // unreadable order text, which may carry its signature, is shown by its length
        { "Tamsk", "not json", Recharge, "", "充值服务器返回:<order text of 8 characters>" },
        { "Tamsk", """{"order_id":"o","notify_url":"n"}""", "not json", "", "" },
        { "Tamsk", """{"order_id":"o","notify_url":"n"}""", "[1]", "", "" },
        { "Norvik", "[]", Recharge, "", "充值服务器返回:<order text of 2 characters>" },
        { "Coppin", "bad", "bad", "", "" },
        { "Coppin", "bad", Recharge, "", "Coppin Pay:<order text of 3 characters>" },
        { "Vantor", """{"order_id":"o","callback":"eA=="}""", Recharge, "pay(o,600,R.name,content,x)", "" },
        { "Selk", """{"accessKey":"k","orderNumber":"n"}""", Recharge, "pay(R.name,content,600,k,n,viplevel,12,party,roleID,r.name,serverName)", "" },
        { "Tessel", """{"order_id":"o"}""", Recharge, "pay(o,6)", "" },
        { "Brisa", """{"order_id":"o","product_id":"abc"}""", Recharge, "pay(o,abc,0)", "" },
        { "Orlent", """{"order_id":"o"}""", "bad", "", "" },
        { "Ferno", "bad", Recharge, "", "" },
        { "Quarn", """{"value":null}""", Recharge, "", "充值服务器返回:<order text of 14 characters>" },
        { "Quarn", """{"value":{"cp_order_id":"c","sign":"s","sign_type":"md5","buy_amount":2,"user_info":"u","total_price":12.5,"product_id":"p","product_subject":"ps","product_body":"pb","product_unit":"pu","app_id":"a","uid":"id","product_per_price":6,"create_time":1700000000000,"pay_type":3}}""",
            Recharge, "pay(c,s,md5,2,u,12.5,p,ps,pb,pu,a,id,6,1700000000000,3)", "" },
    };

    [Theory]
    [MemberData(nameof(PayEdges))]
    public void Pay_checks_end_quietly_or_log_and_convert_numbers(string channel, string order, string recharge, string expected, string logged)
    {
        var (make, javaClass, _) = s_rows[channel];
        var adapter = make();
        adapter.InitSDK(HostObject);
        ChannelClasses.Get(javaClass).Sdk.Reset();
        // Drops what InitSDK may have written, since the last line is what gets compared.
        PyxDebug.Clear();

        adapter.Pay(order, recharge, RoleText);

        Assert.Equal(expected, JavaCalls(javaClass));
        // No line at all compares as "", which is how the table writes that case.
        Assert.Equal(logged, PyxDebug.mLines.LastOrDefault() ?? "");
    }

    public static TheoryData<string, string> UndecodableRoleTexts => new()
    {
        // channel, a roleInfo that is no JSON object: Tamsk decodes it although it sends none of its values
        { "Tamsk", "not json" },
        { "Tamsk", "[1]" },
        { "Orlent", "not json" },
    };

    [Theory]
    [MemberData(nameof(UndecodableRoleTexts))]
    public void Pay_with_a_role_text_that_does_not_decode_sends_nothing_and_writes_nothing(string channel, string roleInfo)
    {
        // The order and recharge texts are good here, so the role text alone stops the payment.
        var (make, javaClass, _) = s_rows[channel];
        var adapter = make();
        adapter.InitSDK(HostObject);
        ChannelClasses.Get(javaClass).Sdk.Reset();
        PyxDebug.Clear();

        adapter.Pay(s_order, Recharge, roleInfo);

        Assert.Equal("", JavaCalls(javaClass));
        // Unlike some unreadable order texts, which leave a log line, a bad role text ends the
        // call silently.
        Assert.Empty(PyxDebug.mLines);
    }

    public static TheoryData<string, string, string> PayFailures => new()
    {
        // Unchecked adapters, and any adapter once the texts decoded: a missing key or a bad number is an error.
        { "Gorlin", "not json", Recharge },
        { "Gorlin", """{"order_id":"o"}""", Recharge },
        { "Vantor", """{"order_id":"o","callback":"eA=="}""", """{"rmb":6.5,"name":"n","content":"c"}""" },
        { "Quarn", """{"value":{"cp_order_id":"c","sign":"s","sign_type":"md5","buy_amount":"2"}}""", Recharge },
    };

    [Theory]
    [MemberData(nameof(PayFailures))]
    public void Bad_pay_texts_fail_the_call_and_send_nothing(string channel, string order, string recharge)
    {
        var (make, javaClass, _) = s_rows[channel];
        var adapter = make();
        adapter.InitSDK(HostObject);
        ChannelClasses.Get(javaClass).Sdk.Reset();

        // Accepts any exception type: the rule checked is that the failure reaches the caller.
        Assert.ThrowsAny<Exception>(() => adapter.Pay(order, recharge, RoleText));
        // Values are read and converted before the Java call, so a failure leaves no half-made
        // payment.
        Assert.Equal("", JavaCalls(javaClass));
    }

    [Fact]
    public void Pellum_pays_with_the_wrappers_order_and_role_records()
    {
        // This adapter pays through the aggregation wrapper and not a Java class of its own, so it
        // has no row in the table. The cast reaches the recorded calls of the desktop wrapper.
        var wrapper = (DesktopAggregationSdk)ChannelSettings.AggregationSdk;
        // Set before Pay, because the host ends up in the order's callbackUrl.
        ChannelSettings.PayNotifyHost = "pay.example";
        var adapter = new PellumImpl();
        adapter.InitSDK(HostObject);

        adapter.Pay(s_order, Recharge, RoleText);

        // Single also asserts that one payment was made, not two.
        var pay = wrapper.Sdk.Calls.Single(c => c.Method == "pay");
        var order = (AggregationOrder)pay.Args[0]!;
        var role = (AggregationRole)pay.Args[1]!;
        // The price of 6 appears both as amount and as unit price, with a count of 1.
        Assert.Equal(("ID", "R.name", "content", "个", "extparma", 1, 6.0, 6.0, "order_id"),
            (order.goodsID, order.goodsName, order.goodsDesc, order.quantifier, order.extrasParams, order.count, order.amount, order.price, order.cpOrderID));
        Assert.Equal("http://pay.example:19082/sdk/ops/lorvicrd/pay_notify.php", order.callbackUrl);
        // The balance is the role text's ingot. That text has no creation time or party id, so the
        // word "roleCreateTime" and the empty string are values the adapter supplies itself.
        Assert.Equal(("0", "roleID", "12", "r.name", "party", "7", "serverName", "viplevel", "roleCreateTime", ""),
            (role.gameRoleBalance, role.gameRoleID, role.gameRoleLevel, role.gameRoleName, role.partyName, role.serverID, role.serverName, role.vipLevel, role.roleCreateTime, role.partyId));
    }

    [Fact]
    public void Pellum_Pay_with_a_price_in_part_yuan_fails_at_the_price()
    {
        var wrapper = (DesktopAggregationSdk)ChannelSettings.AggregationSdk;
        var adapter = new PellumImpl();

        // The price must be a whole number: 6.5 ends in a FormatException, and the next check
        // shows that the wrapper was not asked to pay.
        Assert.Throws<FormatException>(() => adapter.Pay(s_order, """{"ID":"i","name":"n","content":"c","rmb":6.5}""", RoleText));
        Assert.DoesNotContain(wrapper.Sdk.Calls, c => c.Method == "pay");
    }

    [Fact]
    public void Aggregation_adapters_reach_the_wrapper_and_its_exit_decides()
    {
        // ExitSDK runs twice, first without and then with an exit dialog in the channel. Both
        // times the wrapper is asked whether it has one, but exit() follows only the second time;
        // otherwise the adapter puts its own question.
        var wrapper = (DesktopAggregationSdk)ChannelSettings.AggregationSdk;
        var adapter = new MoskImpl();
        adapter.InitSDK(HostObject);
        adapter.Login(LoginPlatform.QQ);
        adapter.Logout();
        adapter.RoleCreate(Role());
        adapter.RoleEnterGame(Role());
        adapter.RoleUpgrade(Role());
        adapter.ExitSDK();
        wrapper.HasExitDialog = true;
        adapter.ExitSDK();

        Assert.Equal("setListener(MoskCallbackMessage) login() logout() createRole(Engine.ChannelSdk.AggregationRole) enterGame(Engine.ChannelSdk.AggregationRole) updateRole(Engine.ChannelSdk.AggregationRole) isChannelHasExitDialog() isChannelHasExitDialog() exit()",
            Joined(wrapper.Sdk.Calls));
        // The joined text shows role records by type name only, so the content is checked apart.
        // Index 3 is createRole, after setListener, login and logout.
        Assert.Equal("rid", ((AggregationRole)wrapper.Sdk.Calls[3].Args[0]!).gameRoleID);
        // The question comes from the first ExitSDK, when the channel had no dialog.
        Assert.Equal(ChannelAdapter.ExitQuestion, MessageBox);
    }

    [Fact]
    public void Jarn_passes_its_parameter_dictionaries_in_order()
    {
        // Both settings must be in place before InitSDK, which passes them on in gameParams.
        ChannelSettings.JarnGameId = 77;
        ChannelSettings.JarnEnableUserChange = true;
        var wrapper = (DesktopJarnSdk)ChannelSettings.JarnSdk;
        var adapter = new JarnSDKImpl();
        adapter.InitSDK(HostObject);
        // The recharge and role texts are unreadable on purpose: this payment goes through on the
        // order alone. The key x is not among those passed on.
        adapter.Pay("""{"accountId":"a","cpOrderId":"c","amount":6,"notifyUrl":"n","signType":"md5","sign":"s","x":"y"}""", "bad", "bad");
        // An unreadable order sends nothing, which the Single on "pay" below relies on.
        adapter.Pay("bad", "", "");

        var init = (IReadOnlyDictionary<string, object?>)wrapper.Sdk.Calls[0].Args[0]!;
        Assert.Equal(new JarnGameParams(77, false, true, JarnOrientation.Portrait), init["gameParams"]);
        var pay = (IReadOnlyDictionary<string, object?>)wrapper.Sdk.Calls.Single(c => c.Method == "pay").Args[0]!;
        // Joining the pairs checks their order along with their content, and would show a stray x.
        // The amount stays the number 6.
        Assert.Equal("accountId=a cpOrderId=c amount=6 notifyUrl=n signType=md5 sign=s", string.Join(" ", pay.Select(p => p.Key + "=" + p.Value)));
        Assert.NotNull(HostObject.GetComponent<JarnCallbackMessage>());
    }

    [Fact]
    public void A_failed_lookup_is_logged_and_the_adapter_does_nothing_but_the_facade_login()
    {
        // Installs the Java side without the channel classes, so that looking up the adapter's
        // class fails.
        JavaSide.JavaSideClasses.Install(new JavaSide.JavaSideSettings { HasChannelClasses = false });
        var adapter = new TamskImpl();
        PyxSDKManager.sdkImpl = adapter;
        PyxDebug.Clear();

        PyxSDKManager.Instance!.InitSDK();
        // Without a handle both this and the role report must return quietly instead of throwing.
        adapter.Pay(s_order, Recharge, RoleText);
        adapter.RoleCreate(Role());

        Assert.False(adapter.HasHandle);
        // Single shows that the failure is logged once, at the lookup, and not again by the later
        // requests.
        Assert.Equal("java.lang.ClassNotFoundException: com.halcotten.dolkvar.tamsk.TamskGameSDK Exception caught.", PyxDebug.mLines.Single());
        // The editor's adapter answers with an empty string, not null.
        Assert.Equal("", new EditorSDKImpl().GetPayOrderArgs());
    }
}
