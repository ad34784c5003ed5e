using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace DevHost.AssetHost;

/// <summary>
/// The local asset host: a real HTTP server (Kestrel) on loopback that serves a folder laid out as the asset
/// domain (config files, "android1006/res_*.zip" and "data_*.zip" patches, the app package) with HEAD, byte
/// ranges, ETag and Last-Modified from the framework's static files; takes the voice upload form at
/// "/voice/upload" and serves each stored file back under "/voice/"; answers info-collect reports
/// ("/info_collect/tp?...") with "0". Any request may ask for faults with a leading "/_fault/..." segment
/// (see <see cref="HostFaults"/>).
/// <para>In a test: <c>await using var host = await AssetHost.StartAsync(folder);</c> then fetch
/// <c>host.Url("config.json")</c> or <c>host.Url("android1006/data_3.zip", "drop-after=4096")</c>; read
/// <see cref="Reports"/> and <see cref="Uploads"/> afterwards; disposing stops the server and ends every stall.</para>
/// </summary>
public sealed class AssetHost : IAsyncDisposable, IDisposable
{
    public const string ReportPath = "/info_collect/tp";

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping;
    private readonly VoiceUploads _voice;
    private readonly KeptRequests<ReportRequest> _reports;
    private int _disposed;

    private AssetHost(WebApplication app, CancellationTokenSource stopping, VoiceUploads voice,
        KeptRequests<ReportRequest> reports, string rootFolder, IPEndPoint bound)
    {
        _app = app;
        _stopping = stopping;
        _voice = voice;
        _reports = reports;
        RootFolder = rootFolder;
        Port = bound.Port;
        BaseUrl = string.Create(CultureInfo.InvariantCulture, $"http://{bound}/");
    }

    // ---- starting and stopping

    /// <summary>
    /// Serves <paramref name="rootFolder"/> on 127.0.0.1 at <paramref name="port"/> (0 picks a free one, see
    /// <see cref="Port"/>). Voice uploads are stored in <paramref name="uploadFolder"/> (default: a fresh folder
    /// under the system's temporary folder, removed on disposal). <paramref name="bindAddress"/> must be a
    /// loopback address: anything else is refused with <see cref="ArgumentException"/>.
    /// </summary>
    public static async Task<AssetHost> StartAsync(string rootFolder, int port = 0, string? uploadFolder = null,
        IPAddress? bindAddress = null)
    {
        ArgumentNullException.ThrowIfNull(rootFolder);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var address = bindAddress ?? IPAddress.Loopback;
        if (!IPAddress.IsLoopback(address))
            throw new ArgumentException($"The asset host listens on loopback only, not on {address}.", nameof(bindAddress));
        var root = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"{root}: no such folder to serve.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(address, port);
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();

        var stopping = new CancellationTokenSource();
        var voice = new VoiceUploads(uploadFolder ?? Path.Combine(Path.GetTempPath(), "shell-asset-host-" + Guid.NewGuid().ToString("N")),
            ownsFolder: uploadFolder is null);
        var reports = new KeptRequests<ReportRequest>();
        app.UseMiddleware<FaultMiddleware>(stopping.Token);
        app.UseRouting();
        app.UseStaticFiles(StaticFolder(root, PathString.Empty));
        app.UseStaticFiles(StaticFolder(voice.Folder, VoiceUploads.DownloadPath));
        app.MapPost(VoiceUploads.UploadPath, voice.HandleAsync);
        app.MapGet(ReportPath, context =>
        {
            var request = context.Request;
            var values = request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
            reports.Add(new ReportRequest(request.Path.Value ?? "", request.QueryString.Value ?? "", values));
            context.Response.ContentType = "text/plain";
            return context.Response.WriteAsync("0");
        });

        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            stopping.Dispose();
            throw;
        }
        var bound = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        int boundPort = bound is null ? port : new Uri(bound).Port;
        return new AssetHost(app, stopping, voice, reports, root, new IPEndPoint(address, boundPort));
    }

    /// <summary>Stops the server; stalled answers end and open connections close.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        _stopping.Cancel();
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await _app.StopAsync(grace.Token);
        await _app.DisposeAsync();
        _stopping.Dispose();
        _voice.RemoveOwnFolder();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    // ---- querying

    /// <summary>The folder served at the root.</summary>
    public string RootFolder { get; }

    /// <summary>The bound port.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/" (or "http://[::1]:PORT/"), the asset domain to give the shell.</summary>
    public string BaseUrl { get; }

    /// <summary>The URL of <paramref name="path"/> below the root, through the named faults when any are given
    /// (each "name" or "name=argument", see <see cref="HostFaults.All"/>).</summary>
    public string Url(string path, params string[] faults)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.TrimStart('/');
        return faults.Length == 0 ? BaseUrl + path : $"{BaseUrl}{HostFaults.Prefix}/{string.Join(',', faults)}/{path}";
    }

    /// <summary>The voice upload URL.</summary>
    public string UploadUrl => BaseUrl + VoiceUploads.UploadPath.TrimStart('/');

    /// <summary>Info-collect reports received so far, oldest first (the newest thousand).</summary>
    public IReadOnlyList<ReportRequest> Reports => _reports.Snapshot();

    /// <summary>Voice uploads stored so far, oldest first (the newest thousand).</summary>
    public IReadOnlyList<UploadedFile> Uploads => _voice.Kept;

    private static StaticFileOptions StaticFolder(string folder, PathString at)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".zip"] = "application/zip";
        types.Mappings[".apk"] = "application/vnd.android.package-archive";
        return new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder),
            RequestPath = at,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        };
    }
}
