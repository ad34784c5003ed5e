using BenchmarkDotNet.Attributes;
using DevHost.AssetHost;
using Shell.Startup;

namespace Bench.Startup;

/// <summary>
/// Resuming a 200 MB patch from the local asset host at its half: <see cref="HttpDownLoad"/> (HEAD, ranged GET,
/// 1 KB chunks appended to the file) beside a plain <see cref="HttpClient"/> ranged GET copied into the same
/// file. Both write the same 100 MB to disk. Goal: the downloader at 0.8 x the plain copy's throughput or better.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ResumedDownloadBench
{
    private const int PatchBytes = 200 * 1024 * 1024;
    private const int Half = PatchBytes / 2;
    private const string PatchPath = "android1006/res_9_204800.zip";

    private string _root = "";
    private string _downloads = "";
    private AssetHost _host = null!;
    private HttpClient _plain = null!;
    private string _url = "";

    private string FilePath => Path.Combine(_downloads, "res.zip");

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("resume-bench-").FullName;
        _downloads = Path.Combine(_root, "persistent");
        Directory.CreateDirectory(Path.Combine(_root, "host", "android1006"));
        var bytes = new byte[PatchBytes];
        new Random(102).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_root, "host", PatchPath), bytes);
        _host = AssetHost.StartAsync(Path.Combine(_root, "host")).GetAwaiter().GetResult();
        _url = _host.Url(PatchPath);
        _plain = new HttpClient(new SocketsHttpHandler());
        // The first half, as an interrupted run of this URL leaves it.
        Directory.CreateDirectory(_downloads);
        File.WriteAllBytes(FilePath, bytes.AsSpan(0, Half).ToArray());
        File.WriteAllText(FilePath + HttpDownLoad.SourceSuffix, _url);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup]
    public void BackToHalf()
    {
        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Write);
        file.SetLength(Half);
    }

    [Benchmark(Baseline = true)]
    public long PlainRangedCopy()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _url);
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(Half, null);
        using var response = _plain.Send(request, HttpCompletionOption.ResponseHeadersRead);
        using var body = response.Content.ReadAsStream();
        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Write);
        file.Position = Half;
        body.CopyTo(file);
        return Check(file.Length);
    }

    [Benchmark]
    public long HttpDownLoadResume()
    {
        var http = new HttpDownLoad();
        using var done = new ManualResetEventSlim();
        bool ok = false;
        string reason = "";
        http.DownLoad(_url, _downloads, "res.zip", (success, why) =>
        {
            (ok, reason) = (success, why);
            done.Set();
        });
        done.Wait();
        return ok ? Check(new FileInfo(FilePath).Length) : throw new InvalidOperationException("download failed: " + reason);
    }

    private static long Check(long length) =>
        length == PatchBytes ? length : throw new InvalidOperationException($"{length} bytes on disk, not {PatchBytes}");
}
