/*
 * Offers the same three SDK classes whatever the settings, which only choose how they answer.
 * Install and uninstall both go through Set, which also resets the state left in those classes.
 */
namespace JavaSide.AppSdk;

/// <summary>The app's own SDK classes: pay, share and outside sign-in.</summary>
public sealed class AppSdkClasses : JavaSideArea
{
    private static readonly (string JavaName, Type Type)[] Fixed =
    [
        (PayUtils.JavaName, typeof(PayUtils)),
        (ShareUtil.JavaName, typeof(ShareUtil)),
        (VessinAndroidLogin.JavaName, typeof(VessinAndroidLogin)),
    ];

    protected override IEnumerable<string> AllNames => Fixed.Select(c => c.JavaName);

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings) => Fixed;

    protected override void OnInstall(JavaSideSettings settings) => Set(settings.AppSdks);

    protected override void OnUninstall() => Set(null);

    /// <summary>
    /// With null, as on uninstall, pay and sign-in fall back to default settings, while ShareUtil
    /// gets the null itself and drops its shared object, so that instance() throws.
    /// </summary>
    private static void Set(AppSdkSettings? settings)
    {
        PayUtils.Set(settings ?? new AppSdkSettings());
        ShareUtil.Set(settings);
        VessinAndroidLogin.Set(settings ?? new AppSdkSettings());
    }
}
