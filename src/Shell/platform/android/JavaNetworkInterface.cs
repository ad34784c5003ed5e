/*
 * Lists the network interfaces through a static Java call and returns an enumeration that wraps
 * each element only when it is drawn. A wrapper asks Java for the raw address bytes, and a static
 * helper that makes no Java call turns them into text.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.net.NetworkInterface: the system's interfaces and their hardware addresses as "AA:BB:..." text.</summary>
public sealed class JavaNetworkInterface(JavaObject jobject)
{
    internal const string ClassName = "java.net.NetworkInterface";
    internal const string kHexChars = "0123456789ABCDEF";

    private static readonly Func<JavaObject, JavaNetworkInterface> newinstance_ = static o => new JavaNetworkInterface(o);

    public JavaObject Jobject { get; } = jobject ?? throw new ArgumentNullException(nameof(jobject));

    /// <summary>The class reference made by the last <see cref="getNetworkInterfaces"/>.</summary>
    public static JavaClass? Jclass { get; private set; }

    public static JavaUtilEnumeration<JavaNetworkInterface> getNetworkInterfaces()
    {
        Jclass = new JavaClass(ClassName);
        return new JavaUtilEnumeration<JavaNetworkInterface>(Jclass.CallStatic<JavaObject>("getNetworkInterfaces"), newinstance_);
    }

    public string getName() => Jobject.Call<string>("getName") ?? "";

    public byte[]? getHardwareAddress() => Jobject.Call<byte[]>("getHardwareAddress");

    /// <summary>Two upper-case hexadecimal digits a byte, joined by ":"; "" without an address.</summary>
    public string getHardwareAddressString() => HardwareAddressText(getHardwareAddress());

    internal static string HardwareAddressText(byte[]? address)
    {
        if (address is null || address.Length == 0) return "";
        // Each byte takes two digits, and each but the first a colon before them: 6 bytes give 6 *
        // 3 - 1 = 17 characters. Zero bytes would give -1, so the empty case has to return first.
        return string.Create(address.Length * 3 - 1, address, static (span, bytes) =>
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                // Byte i starts at i * 3 with its colon one place before: 0x0A at i = 1 writes ':'
                // at 2, '0' at 3 and 'A' at 4.
                int at = i * 3;
                if (i > 0) span[at - 1] = ':';
                span[at] = kHexChars[bytes[i] >> 4];
                span[at + 1] = kHexChars[bytes[i] & 0xF];
            }
        });
    }
}
