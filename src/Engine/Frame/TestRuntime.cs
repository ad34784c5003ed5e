namespace Engine;

/// <summary>
/// A headless runtime for tests: a manual clock, a fresh persistent data folder under the temp folder (deleted on
/// dispose), frames stepped by hand.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    private readonly bool _ownsFolder;

    private TestRuntime(RuntimeOptions options, bool ownsFolder)
    {
        Options = options;
        Clock = (ManualClock)options.Clock;
        _ownsFolder = ownsFolder;
        Runtime.Start(options);
    }

    public ManualClock Clock { get; }

    public RuntimeOptions Options { get; }

    public string PersistentDataPath => Options.PersistentDataPath;

    /// <summary>Starts a runtime. Options given must use a <see cref="ManualClock"/>.</summary>
    public static TestRuntime Start(RuntimeOptions? options = null)
    {
        if (options is null)
        {
            string folder = Path.Combine(Path.GetTempPath(), "shell-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            options = new RuntimeOptions
            {
                Clock = new ManualClock(),
                PersistentDataPath = folder,
                StreamingAssetsPath = Path.Combine(folder, "_shipped"),
            };
            return new TestRuntime(options, ownsFolder: true);
        }
        if (options.Clock is not ManualClock)
            throw new ArgumentException("A test runtime needs a ManualClock.", nameof(options));
        return new TestRuntime(options, ownsFolder: false);
    }

    /// <summary>Advances the clock by <paramref name="deltaSeconds"/> and runs one frame.</summary>
    public void Step(float deltaSeconds = 1f / 60f)
    {
        Clock.Advance(deltaSeconds);
        Runtime.Frame();
    }

    public void Steps(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        if (_ownsFolder)
        {
            try { Directory.Delete(Options.PersistentDataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
