/*
 * Gives a packer test its own content and output folders under the system's temporary path. The
 * constructor creates the content folder and writes the key file, With adds source files and
 * returns the same fixture so calls chain, and Pack runs ContentBuilder over the result. Dispose
 * deletes the whole tree.
 */
using System.Security.Cryptography;
using System.Text;
using Packer;

namespace Tools.Tests.Packer;

/// <summary>A temporary content folder packed into a temporary output folder with a throwaway signing key.</summary>
public sealed class PackFixture : IDisposable
{
    /// <summary>
    /// Lazy runs the factory once per process, so fixtures share one RSA key and the static
    /// PublicKey fits the KeyFile of each of them.
    /// </summary>
    private static readonly Lazy<(string Pem, string PublicKey)> s_key = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return (rsa.ExportPkcs8PrivateKeyPem(), Engine.ArchiveSignature.ExportPublicKey(rsa));
    });

    public PackFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "packer-test-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "out");
        Directory.CreateDirectory(Content);
        KeyFile = Path.Combine(Root, "signing.pem");
        File.WriteAllText(KeyFile, s_key.Value.Pem);
    }

    public string Root { get; }

    public string Content { get; }

    public string Output { get; }

    public string KeyFile { get; }

    /// <summary>The signing key's public half, Base64 DER.</summary>
    public static string PublicKey => s_key.Value.PublicKey;

    public PackFixture With(string relativePath, string text) => With(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Missing parent folders are created first, and a second call with the same path overwrites
    /// the earlier file.
    /// </summary>
    public PackFixture With(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public IReadOnlyList<string> Pack() => ContentBuilder.Build(new PackOptions
    {
        ContentFolder = Content,
        OutputFolder = Output,
        SigningKeyFile = KeyFile,
        DevKeyFolder = Path.Combine(Root, "dev-keys"),
        Report = _ => { },
    });

    public string OutputFile(string relativePath) => Path.Combine(Output, relativePath);

    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it keeps cleanup from failing a
        // test that has passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
