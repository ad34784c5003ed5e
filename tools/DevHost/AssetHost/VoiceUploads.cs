using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace DevHost.AssetHost;

/// <summary>
/// The voice upload form: a multipart POST with the text fields "id", "rand" and "code" and the file "audio".
/// The file is stored under a name the host makes (never one the client gives) and the answer is its download URL.
/// </summary>
internal sealed class VoiceUploads
{
    /// <summary>Largest upload taken: a minute of narrowband Speex is about 120 KB.</summary>
    public const long MaxUploadBytes = 4L * 1024 * 1024;

    public const string UploadPath = "/voice/upload";
    public const string DownloadPath = "/voice";
    public const string FileField = "audio";

    private static readonly FormOptions Limits = new()
    {
        MultipartBodyLengthLimit = MaxUploadBytes,
        ValueCountLimit = 16,
        ValueLengthLimit = 4096,
        KeyLengthLimit = 256,
        MultipartHeadersLengthLimit = 4096,
    };

    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly KeptRequests<UploadedFile> _kept = new();
    private int _count;

    /// <param name="ownsFolder">True for a folder made for this host alone, removed by <see cref="RemoveOwnFolder"/>.</param>
    public VoiceUploads(string folder, bool ownsFolder)
    {
        _folder = Path.GetFullPath(folder);
        _ownsFolder = ownsFolder;
        Directory.CreateDirectory(_folder);
    }

    public string Folder => _folder;

    public void RemoveOwnFolder()
    {
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere: the system's temporary folder is cleaned in time anyway.
        }
    }

    public IReadOnlyList<UploadedFile> Kept => _kept.Snapshot();

    public async Task HandleAsync(HttpContext context)
    {
        if (context.Request.ContentLength > MaxUploadBytes)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "upload larger than " + MaxUploadBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            return;
        }
        if (!context.Request.HasFormContentType)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "expected a multipart form");
            return;
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = MaxUploadBytes;
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, Limits));

        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "bad form: " + e.Message);
            return;
        }
        var audio = form.Files.GetFile(FileField);
        if (audio is null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, $"the form has no file \"{FileField}\"");
            return;
        }

        string name = string.Create(CultureInfo.InvariantCulture,
            $"v{Interlocked.Increment(ref _count):D4}_{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.spx");
        string path = Path.Combine(_folder, name);
        await using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            await audio.CopyToAsync(file, context.RequestAborted);

        var fields = form.Where(f => f.Value.Count > 0).ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        _kept.Add(new UploadedFile(name, path, audio.Length, audio.FileName, audio.ContentType, fields));

        var request = context.Request;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync($"{request.Scheme}://{request.Host}{request.PathBase}{DownloadPath}/{name}");
    }

    private static Task Refuse(HttpContext context, int status, string why)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsync("upload refused: " + why);
    }
}
