/*
 * Turns adapter calls into text lines in call order, so that a test can compare what a receiver
 * asked for; nothing is passed on to a real channel.
 */
using Engine;
using Shell.Channels;
using Shell.Platform;

namespace Shell.Tests.Channels;

/// <summary>An adapter that records the facade requests a receiver makes.</summary>
internal sealed class RecordingAdapter : ChannelAdapter
{
    public List<string> Requests { get; } = [];

    public override void InitSDK(SceneObject host) => Requests.Add("adapter.InitSDK");

    public override void Login(LoginPlatform platform) => Requests.Add("adapter.Login(" + platform + ")");

    /// <summary>
    /// Arguments are joined with commas, and a null one leaves an empty place: ("a", null) gives
    /// "a,".
    /// </summary>
    public override void CallCustomMethod(string method, object?[] args) =>
        Requests.Add("adapter." + method + "(" + string.Join(",", args) + ")");
}
