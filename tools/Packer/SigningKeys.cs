using System.Security.Cryptography;

namespace Packer;

/// <summary>
/// The script-signing key pair. Given as a PEM private key file (flag --signing-key or environment variable
/// <see cref="EnvironmentVariable"/>); without one, a local development key kept outside the repository
/// (under the user's data folder) is used, and made on first use.
/// </summary>
public static class SigningKeys
{
    public const string EnvironmentVariable = "SHELL_SIGNING_KEY";
    public const string DevKeyFileName = "script-signing.pem";

    /// <summary>The folder of the local development key: $XDG_DATA_HOME/shell-dev-keys or ~/.local/share/shell-dev-keys.</summary>
    public static string DefaultDevKeyFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "shell-dev-keys");
    }

    /// <summary>Reads the key from <paramref name="keyFile"/>, or loads or makes the development key in <paramref name="devKeyFolder"/>.</summary>
    public static RSA Load(string? keyFile, string devKeyFolder, Action<string> report)
    {
        if (!string.IsNullOrEmpty(keyFile)) return Read(keyFile);
        var path = Path.Combine(devKeyFolder, DevKeyFileName);
        if (File.Exists(path)) return Read(path);

        Directory.CreateDirectory(devKeyFolder);
        var rsa = RSA.Create(2048);
        var pem = rsa.ExportPkcs8PrivateKeyPem();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options)) writer.Write(pem);
        report($"made a development signing key: {path}");
        return rsa;
    }

    private static RSA Read(string path)
    {
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(path));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or IOException)
        {
            rsa.Dispose();
            throw new PackException($"{path}: not a readable PEM RSA private key: {e.Message}");
        }
        try
        {
            rsa.ExportParameters(includePrivateParameters: true);
        }
        catch (CryptographicException)
        {
            rsa.Dispose();
            throw new PackException($"{path}: holds no private key; signing needs the private key.");
        }
        if (rsa.KeySize < Engine.ArchiveSignature.MinimumKeyBits)
        {
            rsa.Dispose();
            throw new PackException($"{path}: the signing key has {rsa.KeySize} bits; at least {Engine.ArchiveSignature.MinimumKeyBits} are needed.");
        }
        return rsa;
    }
}
