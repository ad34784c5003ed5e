/*
 * Checks which Java classes the installed Java side registers and how a few of them answer through
 * the bridge. Each test installs with the settings it needs, because registration and version
 * fields depend on them, and Dispose uninstalls so that nothing stays registered for the next
 * test. Absent classes and fields show up as JavaException, which the tests catch or turn into a
 * comparable value.
 */
using Engine.Java;
using JavaSide;
using JavaSide.Android;

namespace JavaSide.Tests;

public sealed class JavaSideClassesTests : IDisposable
{
    public void Dispose() => JavaSideClasses.Uninstall();

    /// <summary>
    /// Names expected under default settings. SpeechManager is not in the list because a setting
    /// can leave it out, so the test names it separately.
    /// </summary>
    private static readonly string[] AlwaysThere =
    [
        JavaBridge.PlayerClassName, MainActivity.JavaName, "android.content.Context", "android.net.ConnectivityManager",
        "android.telephony.TelephonyManager", "android.net.wifi.WifiManager", "android.os.Build$VERSION",
        "android.os.Build$VERSION_CODES", "android.os.Environment", "android.provider.Settings$Secure",
        "android.graphics.Bitmap", "android.graphics.Bitmap$CompressFormat", "android.graphics.BitmapFactory",
        "android.widget.Toast", "android.os.Bundle", "java.io.File", "java.io.ByteArrayOutputStream",
        "java.io.FileOutputStream", "java.net.NetworkInterface", "org.json.JSONObject", "com.dolk.sdkfw.Utils",
    ];

    [Fact]
    public void Every_area_registers_its_classes_and_uninstall_forgets_them_all()
    {
        JavaSideClasses.Install();
        Assert.All(AlwaysThere, name => Assert.True(JavaClassRegistry.IsRegistered(name), name));
        Assert.True(JavaClassRegistry.IsRegistered(SpeechManager.JavaName));

        JavaSideClasses.Uninstall();
        Assert.All(AlwaysThere.Append(SpeechManager.JavaName), name => Assert.False(JavaClassRegistry.IsRegistered(name), name));
        // The current activity is held outside the class registry, so uninstall has to clear it as
        // well.
        Assert.Null(EnginePlayer.currentActivity);
    }

    [Theory]
    [InlineData(22, "", "")]
    [InlineData(23, "23", "")]
    [InlineData(30, "23", "30")]
    public void Version_codes_exist_from_their_own_level_on(int level, string m, string r)
    {
        JavaSideClasses.Install(new JavaSideSettings { Device = new AndroidDeviceSettings { SdkInt = level } });
        using var codes = new JavaClass("android.os.Build$VERSION_CODES");

        Assert.Equal(m, Read(codes, "M"));
        Assert.Equal(r, Read(codes, "R"));
    }

    [Fact]
    public void Activity_answers_its_system_services_by_name()
    {
        JavaSideClasses.Install();
        using var activity = JavaBridge.CurrentActivity!;

        Assert.Equal("android.net.wifi.WifiManager", activity.Call<JavaObject>("getSystemService", "wifi").ClassName);
        // An unknown service name answers null and throws nothing, unlike an unknown class name.
        Assert.Null(activity.Call<JavaObject>("getSystemService", "no-such-service"));
        Assert.Equal("android.content.Intent", activity.Call<JavaObject>("getIntent").ClassName);
    }

    [Fact]
    public void JSON_object_from_text_that_is_not_an_object_throws_a_JSON_exception()
    {
        JavaSideClasses.Install();
        // "[1]" is well-formed JSON but an array, so this checks the kind of the value and not
        // only its syntax.
        var e = Assert.Throws<JavaException>(() => new JavaObject("org.json.JSONObject", "[1]"));
        Assert.Equal("org.json.JSONException", e.JavaClassName);
    }

    /// <summary>
    /// Turns the exception for a field that does not exist at the configured level into a text, so
    /// that one theory row can expect a value for M and absence for R, as at level 23.
    /// </summary>
    private static string Read(JavaClass codes, string name)
    {
        try
        {
            return codes.GetStatic<int>(name).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (JavaException)
        {
            return "";
        }
    }
}
