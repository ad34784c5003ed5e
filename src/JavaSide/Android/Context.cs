namespace JavaSide.Android;

/// <summary>android.content.Context: the service names and the members of a context the shell calls.</summary>
public class Context
{
    public const string JavaName = "android.content.Context";

    public const string TELEPHONY_SERVICE = "phone";
    public const string CONNECTIVITY_SERVICE = "connectivity";
    public const string WIFI_SERVICE = "wifi";

    private readonly Intent _intent = new();
    private readonly ContentResolver _resolver = new();
    private readonly Resources _resources = new();

    // ---- Java methods

    /// <summary>The system service of that name, or null for a name the system does not know.</summary>
    public object? getSystemService(string name) => name switch
    {
        TELEPHONY_SERVICE => new TelephonyManager(),
        CONNECTIVITY_SERVICE => new ConnectivityManager(),
        WIFI_SERVICE => new WifiManager(),
        _ => null,
    };

    public Context getApplicationContext() => this;

    public Intent getIntent() => _intent;

    public ContentResolver getContentResolver() => _resolver;

    public Resources getResources() => _resources;
}
