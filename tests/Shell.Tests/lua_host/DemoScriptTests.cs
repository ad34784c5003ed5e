/*
 * Runs the demo scripts from a packed archive and checks, through what they log and how far the
 * spinner turned, that their behaviours receive start, frame, pause and destroy calls.
 */
using Engine;

namespace Shell.Tests.LuaHost;

public sealed class DemoScriptTests
{
    [Fact]
    public void The_demo_main_runs_from_the_packed_archive_and_its_behaviours_get_their_calls()
    {
        using var f = new ScriptArchiveFixture(ScriptArchiveFixture.DemoModules());
        f.Start();
        Shell.Platform.NativeEnviroment.Instance.Start();
        // Thirty frames of 0.05 s make 1.5 s of game time, and the range checked for the angle
        // leaves room around the expected turn.
        f.Runtime.Steps(30, 0.05f);
        Runtime.SetApplicationPause(true);
        var spinner = SceneObject.Find("Spinner")!;
        float turned = spinner.Transform.LocalEulerAngles.Z;
        // The angle must be read before this, and the immediate destroy gets the spinner's last
        // message logged before the checks.
        EngineObject.DestroyImmediate(spinner);

        Assert.Empty(f.Errors);
        Assert.Contains(f.Logged, e => e.Message == "main: demo scripts loaded");
        Assert.Contains(f.Logged, e => e.Message == "native bridge: device GUID 0");
        Assert.InRange(turned, 60f, 180f);
        Assert.Contains(f.Logged, e => e.Message == "game manager: paused");
        Assert.Contains(f.Logged, e => e.Message == "SDK facade: native start complete true, reviewing false");
        Assert.Contains(f.Logged, e => e.Message.StartsWith("spinner: gone after turning to ", StringComparison.Ordinal));
    }
}
