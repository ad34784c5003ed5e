using Engine;
using Shell.Core;
using Shell.Platform;

namespace Shell.Channels;

/// <summary>
/// The channels the shell can drive: each with its adapter, or, for a channel whose SDK only answers, the
/// receiver that must be on the host object before the first answer.
/// </summary>
public static class ChannelRoster
{
    /// <summary>One channel: its name, how its adapter is made (null: none) and its receiver-only component.</summary>
    public sealed record Channel(string Name, Func<PyxSDKImpl>? Adapter, Func<SceneObject, Component>? Receiver = null);

    public static readonly IReadOnlyList<Channel> All =
    [
        new("Corvel", static () => new CorvelSdkImpl()),
        new("Fennet", null, static host => host.GetOrAddComponent<FennetSDKCallbackMessage>()),
        new("Gorlin", static () => new GorlinImpl()),
        new("Wendrel", static () => new WendrelAndroidSDKImpl()),
        new("Brisa", static () => new BrisaImpl()),
        new("Tamsk", static () => new TamskImpl()),
        new("Norvik", static () => new NorvikImpl()),
        new("Zelby", null, static host => host.GetOrAddComponent<ZelbyCallbackMessage>()),
        new("Coppin", static () => new CoppinImpl()),
        new("Hollet", static () => new HolletImpl()),
        new("TvBrisa", static () => new TvBrisaImpl()),
        new("Tvsdk", static () => new TvsdkImpl()),
        new("Quarn", static () => new QuarnImpl()),
        new("Sildo", static () => new SildoImpl()),
        new("Vantor", static () => new VantorImpl()),
        new("Pellum", static () => new PellumImpl()),
        new("PellumRudge", null, static host => host.GetOrAddComponent<PellumRudgeCallbackMessage>()),
        new("Mosk", static () => new MoskImpl()),
        new("Orlent", static () => new OrlentImpl()),
        new("Kesh", static () => new KeshImpl()),
        new("6172", static () => new SDK6172Impl()),
        new("Jarn", static () => new JarnSDKImpl()),
        new("Selk", static () => new SelkImpl()),
        new("Drummel", static () => new DrummelImpl()),
        new("Plova", static () => new PlovaImpl()),
        new("Tessel", static () => new TesselImpl()),
        new("Ferno", static () => new FernoImpl()),
        new("Kesk", static () => new KeskImpl()),
        new("Murrel", static () => new MurrelImpl()),
        new("Murrel iOS", null, static host => host.GetOrAddComponent<MurreliOSCallbackMessage>()),
        new("Gant", null, static host => host.GetOrAddComponent<GantSDKCallbackMessage>()),
        new("desktop", static () => new EditorSDKImpl()),
    ];

    /// <summary>The channel of that name, or null.</summary>
    public static Channel? Find(string? name) => All.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.Ordinal));

    // The installed receiver-only channel's receiver, put on every host object as it is made: the restart
    // destroys the host object and the receiver with it.
    private static Func<SceneObject, Component>? s_receiver;

    static ChannelRoster()
    {
        PyxSingleton.HostObjectTaken += static host => s_receiver?.Invoke(host);
        Runtime.Started += static () => s_receiver = null;
    }

    /// <summary>
    /// Gives the facade the chosen channel's adapter (<see cref="ChannelSettings.Channel"/>; none leaves the facade
    /// as it is) or puts a receiver-only channel's receiver on the host object, now and on each host object made
    /// after a restart. An unknown name throws.
    /// </summary>
    public static void Install()
    {
        s_receiver = null;
        if (ChannelSettings.Channel is not { } name) return;
        var channel = Find(name) ?? throw new InvalidOperationException($"No channel named \"{name}\".");
        if (channel.Adapter is { } make) PyxSDKManager.sdkImpl = make();
        s_receiver = channel.Receiver;
        if (s_receiver is { } add && PyxSingleton.SingletonSceneObject is { } host) add(host);
    }
}
