using System.Text.Json.Nodes;
using Packer;

namespace Bench;

/// <summary>The repository the benchmarks run from, and its content packed for a start that finds no patch.</summary>
internal static class BenchRepository
{
    /// <summary>The repository's root folder (the one holding Shell.sln), found upwards from the running benchmark.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmarks from inside the repository (Shell.sln not found).");
    }

    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Packs <paramref name="contentFolder"/> into <paramref name="outputFolder"/> (dev keys in <paramref name="keyFolder"/>)
    /// with a host tree whose remote config announces no patch in any section, so a start goes straight to its scripts.
    /// </summary>
    public static void PackAnnouncingNoPatch(string contentFolder, string outputFolder, string keyFolder)
    {
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = contentFolder,
            OutputFolder = outputFolder,
            DevKeyFolder = keyFolder,
            Report = _ => { },
        });
        string remote = Path.Combine(outputFolder, "host", "config.json");
        var sections = JsonNode.Parse(File.ReadAllText(remote))!.AsObject();
        foreach (var (_, section) in sections)
            if (section is JsonObject keys) keys["1006"] = "0|0";
        File.WriteAllText(remote, sections.ToJsonString());
    }
}
