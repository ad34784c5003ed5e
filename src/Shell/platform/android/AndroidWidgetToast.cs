/*
 * Makes and shows Android toasts on the main activity. makeText looks up the class through Jclass,
 * creates the Java toast and stores it in a static field, which show, setText and showTip then use
 * through Current. A wrapper carries no toast of its own, so makeText must come first in each
 * engine run.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>
/// android.widget.Toast. The toast made last is held class-wide, and every wrapper's show and set-text act on it.
/// </summary>
public sealed class AndroidWidgetToast
{
    private static JavaClass? jclass_;
    private static bool s_lookedUp;
    private static int s_lengthShort;
    private static JavaObject? jobject_;

    static AndroidWidgetToast()
    {
        Runtime.Started += static () =>
        {
            jclass_ = null;
            // Cleared with the class, or the getter would go on returning null in the new run.
            s_lookedUp = false;
            jobject_ = null;
        };
    }

    /// <summary>
    /// An instance constructor that replaces the shared toast: after a = makeText("A", d) and b =
    /// makeText("B", d), a.show() shows "B".
    /// </summary>
    private AndroidWidgetToast(JavaObject toast) => jobject_ = toast;

    /// <summary>The short duration; 0 when the class could not be had.</summary>
    public static int LENGTH_SHORT
    {
        get
        {
            // Reading Jclass first loads the number as a side effect.
            _ = Jclass;
            return s_lengthShort;
        }
    }

    private static JavaClass? Jclass
    {
        get
        {
            if (!s_lookedUp)
            {
                // Set before the try, so a failure is logged once and later calls go straight to
                // the null reference.
                s_lookedUp = true;
                try
                {
                    var jclass = new JavaClass("android.widget.Toast");
                    s_lengthShort = jclass.GetStatic<int>("LENGTH_SHORT");
                    // Published only after the duration was read, so a non-null class implies a
                    // loaded LENGTH_SHORT.
                    jclass_ = jclass;
                }
                catch (Exception e)
                {
                    JavaCaught.Log(e);
                }
            }
            return jclass_;
        }
    }

    // ---- Java methods

    public static AndroidWidgetToast makeText(string text, int duration)
    {
        var jclass = Jclass ?? throw new InvalidOperationException("The toast class is not available.");
        var activity = JavaRef.Require(AndroidActivity.Instance.Activity, nameof(AndroidActivity));
        var toast = jclass.CallStatic<JavaObject>("makeText", activity, text, duration);
        return new AndroidWidgetToast(JavaRef.Require(toast, nameof(AndroidWidgetToast)));
    }

    public void show() => Current.Call("show");

    public void setText(string text) => Current.Call("setText", text);

    /// <summary>
    /// Reuses the current toast with new text; the text is set first so that the toast appears with
    /// it.
    /// </summary>
    public void showTip(string text)
    {
        setText(text);
        show();
    }

    /// <summary>
    /// The engine start empties the shared field, so a wrapper from an earlier run has no toast to
    /// act on until makeText runs again.
    /// </summary>
    private static JavaObject Current => JavaRef.Require(jobject_, nameof(AndroidWidgetToast));
}
