using Engine;
using Packer;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Presentation.UI;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// A headless run with the repository's built-in resources (the canvas "Moulds/Canvas"), "uibase.zbk" (the
/// toast, message box, waiting and tooltip templates) and "shader.zbk" (the button shader) packed into the shipped
/// folder, and the archive manager set up.
/// </summary>
public abstract class ScreenTestBed : IDisposable
{
    private static readonly string[] s_folders = ["android", "resources", "uibase", "shader"];

    protected readonly TestRuntime Rt = TestRuntime.Start();
    private protected readonly LogCapture Logs = new();
    private readonly string _content = Path.Combine(Path.GetTempPath(), "screens-" + Guid.NewGuid().ToString("N"));

    /// <param name="addContent">Writes further sources into the content folder (given) before it is packed.</param>
    protected ScreenTestBed(Action<string>? addContent = null)
    {
        string repo = RepositoryRoot();
        foreach (var folder in s_folders)
            CopyFolder(Path.Combine(repo, "content", folder), Path.Combine(_content, folder));
        addContent?.Invoke(_content);
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = _content,
            OutputFolder = Rt.Options.StreamingAssetsPath,
            DevKeyFolder = Path.Combine(_content, "dev-keys"),
            Report = _ => { },
        });
        AssetBundleManager.Initialize();
        Rt.Step();
    }

    protected static UIManager Manager => UIManager.Instance;

    /// <summary>Steps whole frames of a fixed length until <paramref name="seconds"/> of game time have passed.</summary>
    protected void Run(float seconds, float step = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step) Rt.Step(step);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Rt.Dispose();
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Shell.sln) was not found above the test folder.");
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
