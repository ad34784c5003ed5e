/*
 * Makes an empty Java Bundle and forwards puts straight to it, so a repeated key replaces the
 * value stored before.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.os.Bundle, a new one per wrapper.</summary>
public sealed class AndroidBundle
{
    public AndroidBundle() => Jobject = new JavaObject("android.os.Bundle");

    public JavaObject Jobject { get; }

    public void putInt(string key, int value) => Jobject.Call("putInt", key, value);

    public void putString(string key, string value) => Jobject.Call("putString", key, value);
}
