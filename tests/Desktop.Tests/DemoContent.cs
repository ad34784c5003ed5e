/*
 * Packs the repository's content folder into a uniquely named temporary folder, once per instance,
 * and deletes that folder on disposal. The constructor does all the work, and its order matters:
 * the key file has to be on disk before the packer is given its path.
 */
using System.Security.Cryptography;
using Packer;

namespace Desktop.Tests;

/// <summary>The repository's demo content packed into a temporary folder with a throwaway signing key.</summary>
public sealed class DemoContent : IDisposable
{
    public DemoContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "shell-demo-" + Guid.NewGuid().ToString("N"));
        Output = Path.Combine(Root, "content");
        Directory.CreateDirectory(Root);
        string keyFile = Path.Combine(Root, "signing.pem");
        using (var rsa = RSA.Create(2048))
            File.WriteAllText(keyFile, rsa.ExportPkcs8PrivateKeyPem());
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = Path.Combine(RepositoryRoot(), "content"),
            OutputFolder = Output,
            SigningKeyFile = keyFile,
            DevKeyFolder = Path.Combine(Root, "dev-keys"),
            Report = _ => { },
        });
    }

    public string Root { get; }

    /// <summary>The packed content folder, as --content takes it.</summary>
    public string Output { get; }

    public void Dispose()
    {
        // A file still in use raises IOException, which is dropped so that a leftover folder does
        // not fail the tests.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds Shell.sln; past the drive's
        // root the parent is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Shell.sln) was not found above the test folder.");
    }
}
