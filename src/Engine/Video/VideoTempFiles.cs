namespace Engine.Video;

/// <summary>
/// The temporary files of clips made from bytes. Each process writes into a folder of its own under
/// "$TMPDIR/shell-video", claimed by a lock file beside it that the process holds open while it lives. What a run
/// leaves goes at three points: a clip's file when the clip is destroyed, the clips still alive when the runtime
/// stops (archives unloaded without their objects leave such orphans), and the process's folder when it exits.
/// What a killed run left is swept the first time a later process writes a clip: every folder whose lock is not
/// held, and loose files of older builds. Any thread.
/// </summary>
internal static class VideoTempFiles
{
    public const string LockSuffix = ".lock";

    private static readonly object Gate = new();
    private static readonly HashSet<VideoClip> Owned = [];
    private static string? s_folder;
    private static FileStream? s_lock;

    /// <summary>The shared parent of every process's folder.</summary>
    public static string Root => Path.Combine(Path.GetTempPath(), "shell-video");

    /// <summary>Writes <paramref name="data"/> to a new file of this process's folder; gives its path.</summary>
    public static string Write(byte[] data)
    {
        string path = Path.Combine(OwnFolder(), Guid.NewGuid().ToString("N") + ".video");
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>Keeps a clip that owns its file, so that the runtime's stop can destroy it.</summary>
    public static void Track(VideoClip clip)
    {
        lock (Gate)
            Owned.Add(clip);
    }

    /// <summary>Deletes the file of a clip that goes; a file still open elsewhere is left to the exit and the sweep.</summary>
    public static void Release(VideoClip clip, string path)
    {
        lock (Gate)
            Owned.Remove(clip);
        TryDelete(() => File.Delete(path));
    }

    /// <summary>Removes what runs that no longer hold their lock left below <paramref name="root"/>.</summary>
    public static void Sweep(string root, string? except = null)
    {
        if (!Directory.Exists(root))
            return;
        foreach (string loose in Directory.EnumerateFiles(root, "*.video"))
            TryDelete(() => File.Delete(loose));
        foreach (string folder in Directory.EnumerateDirectories(root))
        {
            if (folder == except || IsHeld(folder + LockSuffix))
                continue;
            TryDelete(() => Directory.Delete(folder, recursive: true));
            TryDelete(() => File.Delete(folder + LockSuffix));
        }
    }

    private static string OwnFolder()
    {
        lock (Gate)
        {
            if (s_folder is not null && Directory.Exists(s_folder))
                return s_folder;
            string root = Root;
            Directory.CreateDirectory(root);
            if (s_folder is null)
            {
                string folder = Path.Combine(root, "run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
                // The lock first: a folder without a held lock is fair game for another process's sweep.
                s_lock = new FileStream(folder + LockSuffix, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
                s_folder = folder;
                Sweep(root, except: folder);
                Runtime.Stopped += DestroyOwned;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveOwnFolder();
            }
            Directory.CreateDirectory(s_folder);
            return s_folder;
        }
    }

    private static bool IsHeld(string lockFile)
    {
        try
        {
            using var probe = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void DestroyOwned()
    {
        VideoClip[] clips;
        lock (Gate)
            clips = [.. Owned];
        foreach (var clip in clips)
            if (clip)
                EngineObject.DestroyImmediate(clip);
    }

    private static void RemoveOwnFolder()
    {
        lock (Gate)
        {
            if (s_folder is not { } folder)
                return;
            TryDelete(() => Directory.Delete(folder, recursive: true));
            s_lock?.Dispose();
            TryDelete(() => File.Delete(folder + LockSuffix));
        }
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the exit or a later run's sweep.
        }
    }
}
