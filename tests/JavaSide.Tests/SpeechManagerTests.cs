/*
 * Drives speech recognition from the Java side and checks that the text reaches a script on the
 * host object. An answer travels from StopRecognize through the engine runtime to SpeechResult on
 * the object named HostObjectName, and it arrives only when a frame is stepped. The runtime
 * therefore has to be running before the test body, and Dispose uninstalls the Java side before it
 * ends the runtime.
 */
using Engine;
using Engine.Java;
using JavaSide;

namespace JavaSide.Tests;

public sealed class SpeechManagerTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public SpeechManagerTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    private static JavaObject SpeechManagerInstance()
    {
        using var type = new JavaClass(SpeechManager.JavaName);
        return type.CallStatic<JavaObject>("instance");
    }

    [Fact]
    public void RecognisedTextIsAnsweredToTheHostObjectInTheNextFrame()
    {
        JavaSideClasses.Install(new JavaSideSettings { SpeechResults = ["第一句", "second"] });
        // The receiver must sit on an object with exactly this name, since that is where the
        // answer is sent.
        var host = new SceneObject(JavaSideClasses.HostObjectName).AddComponent<SpeechReceiver>();
        _rt.Step();
        using var speech = SpeechManagerInstance();

        speech.Call("StartRecognize");
        speech.Call("StopRecognize");
        // StopRecognize only hands the answer over; delivery waits for the next Step.
        Assert.Empty(host.Heard);
        _rt.Step();
        Assert.Equal(new[] { "第一句" }, host.Heard);

        speech.Call("StopRecognize"); // not listening: nothing heard
        speech.Call("StartRecognize");
        speech.Call("StopRecognize");
        speech.Call("StartRecognize");
        speech.Call("StopRecognize"); // the script is used up
        // Of the three sessions started in all, the third has no text left. Two frames give a
        // surplus answer the time to show itself.
        _rt.Steps(2);
        Assert.Equal(new[] { "第一句", "second" }, host.Heard);
    }

    [Fact]
    public void MissingSpeechManagerFailsItsClassLookup()
    {
        JavaSideClasses.Install(new JavaSideSettings { HasSpeechManager = false });

        var error = Assert.Throws<JavaException>(() => SpeechManagerInstance());
        Assert.Equal($"java.lang.ClassNotFoundException: {SpeechManager.JavaName}", error.Message);
        // Leaving out the speech class must not affect the activity.
        using var activity = JavaBridge.CurrentActivity!;
        Assert.True(activity.Call<bool>("isWifi"));
    }

    public sealed class SpeechReceiver : ScriptBehaviour
    {
        public List<string> Heard { get; } = new();

        public void SpeechResult(string text) => Heard.Add(text);
    }
}
