using System.Security.Cryptography;
using Packer;

namespace TestSupport;

/// <summary>The repository's content packed once into a temporary folder with a throwaway signing key: the shipped
/// folder and the asset host's tree.</summary>
public sealed class PackedContent : IDisposable
{
    public PackedContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "shell-content-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>The packed shipped folder, as --content takes it.</summary>
    public string Output { get; }

    /// <summary>The asset host's tree the packer built.</summary>
    public string HostTree => Path.Combine(Output, "host");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Shell.sln) was not found above the test folder.");
    }
}
