/*
 * Reads the external storage folder and state, and the constant that the state is compared with.
 * Jclass loads the class and the constant together, and the two getters call through it. Their
 * answers are kept in static strings until the next engine start, with an empty string meaning not
 * yet had.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.os.Environment: the mounted-state constant, and the external storage folder and state, kept once not empty.</summary>
public static class AndroidOsEnvironment
{
    private static JavaClass? s_jclass;
    private static string s_mediaMounted = "";
    private static string external_storage_directory_path_ = "";
    private static string external_storage_state_ = "";

    static AndroidOsEnvironment()
    {
        Runtime.Started += static () =>
        {
            // The mounted constant needs no clearing, since it is read again together with the
            // class.
            s_jclass = null;
            external_storage_directory_path_ = "";
            external_storage_state_ = "";
        };
    }

    public static JavaClass Jclass
    {
        get
        {
            if (s_jclass is null)
            {
                var jclass = new JavaClass("android.os.Environment");
                s_mediaMounted = jclass.GetStatic<string>("MEDIA_MOUNTED") ?? "";
                s_jclass = jclass;
            }
            return s_jclass;
        }
    }

    public static string MEDIA_MOUNTED
    {
        get
        {
            _ = Jclass;
            return s_mediaMounted;
        }
    }

    public static string getExternalStorageDirectory()
    {
        if (external_storage_directory_path_.Length == 0)
        {
            using var dir = Jclass.CallStatic<JavaObject>("getExternalStorageDirectory");
            // A null folder or path becomes "", which the length test above treats as unread, so
            // the next call asks Java again.
            external_storage_directory_path_ = dir?.Call<string>("getAbsolutePath") ?? "";
        }
        return external_storage_directory_path_;
    }

    /// <summary>
    /// The first non-empty state stands for the rest of the run; callers do not get a fresh
    /// reading.
    /// </summary>
    public static string getExternalStorageState()
    {
        if (external_storage_state_.Length == 0)
            external_storage_state_ = Jclass.CallStatic<string>("getExternalStorageState") ?? "";
        return external_storage_state_;
    }
}
