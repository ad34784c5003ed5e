using BenchmarkDotNet.Attributes;
using DevHost.AssetHost;
using Engine.Http;

namespace Bench.Http;

/// <summary>
/// Downloading a 200 MB patch from the local asset host: the engine's background HTTP client (a ranged GET read
/// through its timed stream in the patch downloader's 1024-byte chunks, and in 64 KB chunks) beside a plain
/// <see cref="HttpClient"/> stream copy of the same URL. Both drain into the same sink, so only the transfer is
/// measured. Goal: the background client at 0.8 x the plain copy's throughput or better.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class PatchDownloadBench
{
    private const int PatchBytes = 200 * 1024 * 1024;
    private const string PatchPath = "android1006/res_9_204800.zip";

    private string _root = "";
    private AssetHost _host = null!;
    private HttpClient _plain = null!;
    private string _url = "";
    private readonly byte[] _chunk = new byte[64 * 1024];

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("patch-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "android1006"));
        var bytes = new byte[PatchBytes];
        new Random(200).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_root, PatchPath), bytes);
        _host = AssetHost.StartAsync(_root).GetAwaiter().GetResult();
        _url = _host.Url(PatchPath);
        _plain = new HttpClient(new SocketsHttpHandler());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long PlainHttpClientCopy()
    {
        using var response = _plain.Send(new HttpRequestMessage(HttpMethod.Get, _url), HttpCompletionOption.ResponseHeadersRead);
        using var stream = response.Content.ReadAsStream();
        var sink = new CountingSink();
        stream.CopyTo(sink);
        return Check(sink.Count);
    }

    [Benchmark]
    public long BackgroundHttp1KChunks() => Background(1024);

    [Benchmark]
    public long BackgroundHttp64KChunks() => Background(64 * 1024);

    private long Background(int chunkSize)
    {
        using var body = BackgroundHttp.GetRange(_url, 0, TimeSpan.FromSeconds(10));
        var chunk = _chunk.AsSpan(0, chunkSize);
        long total = 0;
        int read;
        while ((read = body.Stream.Read(chunk)) > 0)
            total += read;
        return Check(total);
    }

    private static long Check(long bytes) =>
        bytes == PatchBytes ? bytes : throw new InvalidOperationException($"downloaded {bytes} bytes, not {PatchBytes}");

    /// <summary>Takes every byte and keeps only the count, as the background reads do.</summary>
    private sealed class CountingSink : Stream
    {
        public long Count { get; private set; }

        public override void Write(byte[] buffer, int offset, int count) => Count += count;
        public override void Write(ReadOnlySpan<byte> buffer) => Count += buffer.Length;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Count;
        public override long Position { get => Count; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
