using Engine;

namespace Shell.Startup;

/// <summary>
/// What a partial download's bytes came from, kept in a small file beside it: the URL on the first line and the
/// host's validator of that version (ETag or Last-Modified, empty when the host gave none) on the second. A resume
/// continues the bytes only when both still match. Files written before the validator was kept hold the URL alone.
/// </summary>
internal sealed record DownloadSource(string Url, string Validator)
{
    /// <summary>The record beside <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static DownloadSource? Read(string path)
    {
        string record = path + HttpDownLoad.SourceSuffix;
        if (!File.Exists(record))
            return null;
        string[] lines = File.ReadAllText(record).Split('\n');
        return new DownloadSource(lines[0], lines.Length > 1 ? lines[1] : "");
    }

    /// <summary>Replaces the record beside <paramref name="path"/>; a failure leaves the old one and throws.</summary>
    public void Write(string path) => FileReplace.WriteAllText(path + HttpDownLoad.SourceSuffix, Url + "\n" + Validator);
}
