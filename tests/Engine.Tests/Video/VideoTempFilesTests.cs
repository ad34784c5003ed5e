/*
 * Checks when VideoTempFiles removes clip files: in a sweep over a root folder, on the destruction
 * of a clip, and at the end of the runtime. xUnit creates the class anew for each test, so the
 * constructor and Dispose give each one its own root and delete it afterwards. The sweep test
 * builds run folders by hand, while the clip test uses the real root through VideoClip.FromBytes.
 */
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>Temporary files of clips made from bytes: gone with the clip, with the runtime, and swept after a kill.</summary>
public sealed class VideoTempFilesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "video-sweep-" + Guid.NewGuid().ToString("N"));

    public VideoTempFilesTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Builds what a killed run leaves: a folder with a file in it and, beside the folder, a lock
    /// file that no process holds open.
    /// </summary>
    private string LeaveRun(string name)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "left.video"), new byte[254]);
        File.WriteAllBytes(folder + VideoTempFiles.LockSuffix, []);
        return folder;
    }

    [Fact]
    public void The_sweep_removes_what_killed_runs_left_and_keeps_the_folders_of_live_ones()
    {
        string killed = LeaveRun("run-1-dead");
        string unlocked = Path.Combine(_root, "run-2-nolock");
        Directory.CreateDirectory(unlocked);
        File.WriteAllBytes(Path.Combine(unlocked, "left.video"), new byte[10]);
        string loose = Path.Combine(_root, "older-build.video");
        File.WriteAllBytes(loose, new byte[10]);
        string live = LeaveRun("run-3-live");
        // An open handle with FileShare.None is what makes this run look live. It covers the sweep
        // alone and is closed before the checks.
        using (new FileStream(live + VideoTempFiles.LockSuffix, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            VideoTempFiles.Sweep(_root);

        Assert.False(Directory.Exists(killed));
        Assert.False(File.Exists(killed + VideoTempFiles.LockSuffix));
        Assert.False(Directory.Exists(unlocked));
        Assert.False(File.Exists(loose));
        Assert.True(File.Exists(Path.Combine(live, "left.video")));
    }

    [Fact]
    public void A_clip_left_alive_loses_its_file_when_the_runtime_stops_and_a_destroyed_one_at_once()
    {
        VideoClip kept, destroyed;
        using (TestRuntime.Start())
        {
            kept = VideoClip.FromBytes("kept", new byte[254]);
            destroyed = VideoClip.FromBytes("destroyed", new byte[254]);
            Assert.StartsWith(VideoTempFiles.Root, kept.OriginalPath, StringComparison.Ordinal);
            Assert.True(File.Exists(kept.OriginalPath));

            // The file must be gone as soon as this returns, with no frame stepped in between, and
            // the other clip's file must stay.
            EngineObject.DestroyImmediate(destroyed);
            Assert.False(File.Exists(destroyed.OriginalPath));
            Assert.True(File.Exists(kept.OriginalPath));
        }
        // The reference is still set, but a clip converts to false once the runtime has stopped;
        // its path stays readable for the next check.
        Assert.False(kept);
        Assert.False(File.Exists(kept.OriginalPath));
    }
}
