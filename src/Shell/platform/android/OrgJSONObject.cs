/*
 * Holds a Java JSON object that is never null, either handed in or built by giving the text to the
 * Java constructor; its text form comes from Java's own toString.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>org.json.JSONObject, given or parsed from a JSON text by the Java side.</summary>
public sealed class OrgJSONObject
{
    internal const string ClassName = "org.json.JSONObject";

    public OrgJSONObject(JavaObject jobject) => Jobject = jobject ?? throw new ArgumentNullException(nameof(jobject));

    public OrgJSONObject(string json) => Jobject = new JavaObject(ClassName, json ?? throw new ArgumentNullException(nameof(json)));

    public JavaObject Jobject { get; }

    public override string ToString() => Jobject.Call<string>("toString") ?? "";

    public string toString() => ToString();
}
