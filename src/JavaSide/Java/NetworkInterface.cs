using JavaSide.Android;

namespace JavaSide.Java;

/// <summary>java.net.NetworkInterface: the scenario's interfaces, never the machine's.</summary>
public sealed class NetworkInterface
{
    public const string JavaName = "java.net.NetworkInterface";

    private readonly string _name;
    private readonly byte[]? _hardwareAddress;

    private NetworkInterface(string name, byte[]? hardwareAddress)
    {
        _name = name;
        _hardwareAddress = hardwareAddress;
    }

    public static Enumeration getNetworkInterfaces() =>
        new(AndroidSystem.Device.NetworkInterfaces.Select(i => new NetworkInterface(i.Name, i.HardwareAddress)).ToArray<object>());

    public string getName() => _name;

    /// <summary>A copy of the address, or null for an interface without one (loopback).</summary>
    public byte[]? getHardwareAddress() => _hardwareAddress?.ToArray();
}
