/*
 * Wraps the engine player's current Android activity and hands out wrappers for its system
 * services, intent and content resolver. Instance makes the single wrapper on first use and SetUp
 * fetches the Java activity into Jobject, logging a failure instead of throwing. The service
 * getters then go through Self, which requires that Jobject is there, and keep what they got in
 * instance fields. Those fields therefore live exactly as long as the wrapper, which the next
 * engine start drops.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>
/// The app's main activity (the engine player's "currentActivity") with its system services; the services, the
/// intent and the content resolver are kept once had.
/// </summary>
public sealed class AndroidActivity : AndroidContentContext
{
    private static AndroidActivity? s_instance;

    private AndroidConnectivityManager? connectivity_manager_;
    private AndroidTelephonyManager? telephony_manager_;
    private AndroidWifiManager? wifimanager_;
    private AndroidContentIntent? intent_;
    private AndroidContentContentResolver? resolver_;

    static AndroidActivity()
    {
        Runtime.Started += static () => s_instance = null;
    }

    private AndroidActivity()
    {
    }

    /// <summary>The activity wrapper, made and set up on first use.</summary>
    public static AndroidActivity Instance
    {
        get
        {
            if (s_instance is null)
            {
                var made = new AndroidActivity();
                made.SetUp();
                // Stored even when SetUp only logged a failure; Jobject is then null, and a later
                // read of Instance does not run SetUp again.
                s_instance = made;
            }
            return s_instance;
        }
    }

    public JavaObject? Activity => Jobject;

    // ---- services

    public AndroidConnectivityManager? getConnectivityManager() =>
        connectivity_manager_ ??= Service(CONNECTIVITY_SERVICE) is { } o ? new AndroidConnectivityManager(o) : null;

    public AndroidTelephonyManager? getAndroidTelephonyManager() =>
        telephony_manager_ ??= Service(TELEPHONY_SERVICE) is { } o ? new AndroidTelephonyManager(o) : null;

    public AndroidWifiManager? getWifiManager() =>
        wifimanager_ ??= Service(WIFI_SERVICE) is { } o ? new AndroidWifiManager(o) : null;

    /// <summary>
    /// Makes a new wrapper and asks Java again on each call, unlike the getters around it.
    /// </summary>
    public AndroidContentContext getApplicationContext() => new(Self.Call<JavaObject>("getApplicationContext"));

    /// <summary>
    /// One intent wrapper must be reused, because it remembers the extras already put and skips
    /// repeats by that memory.
    /// </summary>
    public AndroidContentIntent getIntent() => intent_ ??= new AndroidContentIntent(Self.Call<JavaObject>("getIntent"));

    /// <summary>
    /// A null from Java is not remembered: the field stays null and the next call asks again. The
    /// service getters behave the same way.
    /// </summary>
    public AndroidContentContentResolver? getContentResolver() =>
        resolver_ ??= Self.Call<JavaObject>("getContentResolver") is { } o ? new AndroidContentContentResolver(o) : null;

    // ---- helpers

    private JavaObject Self => JavaRef.Require(Jobject, nameof(AndroidActivity));

    private JavaObject? Service(string name) => Self.Call<JavaObject>("getSystemService", name);

    private void SetUp()
    {
        if (Jobject is not null) return;
        try
        {
            Jobject = JavaBridge.CurrentActivity;
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }
}
