/*
 * Reads device identifiers through TryCall, which turns both a Java failure and a null answer into
 * "". Callers thus need no guard, but cannot tell a refused read from a missing identifier.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.telephony.TelephonyManager: each identifier read gives "" when Java throws (a missing permission, say).</summary>
public sealed class AndroidTelephonyManager(JavaObject? jobject)
{
    public JavaObject? Jobject { get; set; } = jobject;

    public string getDeviceId() => TryCall("getDeviceId");

    public string getDeviceId(int slotIndex) => TryCall("getDeviceId", slotIndex);

    public string getMeid() => TryCall("getMeid");

    public string getMeid(int slotIndex) => TryCall("getMeid", slotIndex);

    public string getImei() => TryCall("getImei");

    public string getImei(int slotIndex) => TryCall("getImei", slotIndex);

    /// <summary>
    /// The arguments pick the Java overload: none calls the plain form, one int the form for that
    /// slot. Require runs inside the try, so an exception from it ends as "" too.
    /// </summary>
    private string TryCall(string method, params object?[] args)
    {
        try
        {
            return JavaRef.Require(Jobject, nameof(AndroidTelephonyManager)).Call<string>(method, args) ?? "";
        }
        catch (Exception e)
        {
            JavaCaught.LogToConsole(e);
            return "";
        }
    }
}
