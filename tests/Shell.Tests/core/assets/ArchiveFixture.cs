using System.Text.Json;
using Packer;

namespace Shell.Tests.Core.Assets;

/// <summary>Content folders written to a temporary folder and packed by the packer into an output folder.</summary>
internal sealed class ArchiveFixture : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "abm-content-" + Guid.NewGuid().ToString("N"));
    private int _folders;

    /// <summary>An archive with scene-object templates (each a named object), scenes (each with one root) and text assets.</summary>
    public ArchiveFixture Archive(string name, string[]? dependencies = null, string variant = "", string[]? templates = null,
        string[]? scenes = null, string[]? texts = null, string? output = null)
    {
        var assets = new List<object>();
        var folder = NewFolder();
        foreach (var t in templates ?? [])
        {
            Write(folder, t + ".json", JsonSerializer.Serialize(new { name = t }));
            assets.Add(new { name = t, type = "template", file = t + ".json" });
        }
        foreach (var s in scenes ?? [])
        {
            Write(folder, s + ".json", JsonSerializer.Serialize(new { roots = new[] { new { name = s + "_root" } } }));
            assets.Add(new { name = s, type = "scene", file = s + ".json" });
        }
        foreach (var t in texts ?? [])
        {
            Write(folder, t + ".txt", t);
            assets.Add(new { name = t, type = "text", file = t + ".txt" });
        }
        var source = new Dictionary<string, object>
        {
            ["archive"] = name,
            ["variant"] = variant,
            ["dependencies"] = dependencies ?? [],
            ["assets"] = assets,
        };
        if (output is not null) source["output"] = output;
        Write(folder, PackSource.FileName, JsonSerializer.Serialize(source));
        return this;
    }

    /// <summary>The root archive "android" carrying the manifest of every other archive.</summary>
    public ArchiveFixture Root(string output = "android/android")
    {
        Write(NewFolder(), PackSource.FileName, JsonSerializer.Serialize(new { archive = "android", output, listed = false, rootManifest = true }));
        return this;
    }

    public void PackInto(string outputFolder) => ContentBuilder.Build(new PackOptions
    {
        ContentFolder = _content,
        OutputFolder = outputFolder,
        DevKeyFolder = Path.Combine(_content, "dev-keys"),
        Report = _ => { },
    });

    // Folders sort in the order they were added, so the manifest lists archives in that order.
    private string NewFolder() => Path.Combine(_content, (_folders++).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));

    private static void Write(string folder, string file, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }
}
