/*
 * Calls a channel's SDK class through the Java bridge and checks the calls it records, a scripted
 * answer and the Java exceptions for calls it does not declare. The constructor installs the Java
 * side with default settings and Dispose uninstalls it, so both tests start with the classes
 * registered; the second then installs again with other settings.
 */
using Engine.Java;
using JavaSide.Channels;

namespace JavaSide.Tests;

/// <summary>The channels' SDK classes: declared methods only, every call recorded, answers by the script.</summary>
public sealed class ChannelClassesTests : IDisposable
{
    private const string Tamsk = "com.halcotten.dolkvar.tamsk.TamskGameSDK";

    public ChannelClassesTests() => JavaSideClasses.Install();

    public void Dispose() => JavaSideClasses.Uninstall();

    [Fact]
    public void Declared_methods_are_recorded_and_others_fail_as_Java_would()
    {
        using var javaClass = new JavaClass(Tamsk);
        using var sdk = javaClass.CallStatic<JavaObject>("instance");
        using var made = new JavaObject(Tamsk);

        sdk.Call("pay", "o", "n", "6", "gems");
        made.Call("logout");

        // The shared instance and the object made by constructor write into one record, in call
        // order.
        Assert.Equal("pay(o,n,6,gems) logout()", string.Join(" ", ChannelClasses.Get(Tamsk).Sdk.Calls));
        // The number 6 in place of the text "6" matches no declared signature: argument types
        // count, not the name alone.
        Assert.Throws<JavaException>(() => sdk.Call("pay", "o", "n", 6, "gems"));
        Assert.Throws<JavaException>(() => sdk.Call("exitSDK"));
        Assert.Equal("desktop-order-args", new JavaObject("com.kbz.dolkvar.cloudgame.FeGameSdk").Call<string>("getOrderArgs"));
    }

    [Fact]
    public void Without_channel_classes_the_lookup_fails_and_uninstall_forgets_them()
    {
        JavaSideClasses.Install(new JavaSideSettings { HasChannelClasses = false });
        Assert.Throws<JavaException>(() => new JavaObject(Tamsk));
        JavaSideClasses.Install();
        Assert.True(JavaClassRegistry.IsRegistered(Tamsk));
        JavaSideClasses.Uninstall();
        Assert.False(JavaClassRegistry.IsRegistered(Tamsk));
    }
}
