using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// Form fields and file sections for a POST. A form with only text fields is sent URL-encoded; a form with any
/// file section is sent as multipart form data, fields first, then the files, each in the order added.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();
    private readonly List<WebFormFile> _files = new();

    // ---- building

    /// <summary>Adds a text field.</summary>
    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add(new(name, value));
        return this;
    }

    /// <summary>Adds a file section; the bytes are sent as they are.</summary>
    public WebForm AddBinaryData(string name, byte[] data, string fileName, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (!MediaTypeHeaderValue.TryParse(contentType, out _))
            throw new ArgumentException($"\"{contentType}\" is not a content type such as \"audio/mp3\".", nameof(contentType));
        _files.Add(new WebFormFile(name, data, fileName, contentType));
        return this;
    }

    // ---- querying

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public IReadOnlyList<WebFormFile> Files => _files;

    /// <summary>True when the form goes out as multipart form data.</summary>
    public bool IsMultipart => _files.Count > 0;

    /// <summary>The wire form of the body; made when the request is sent.</summary>
    internal HttpContent ToContent()
    {
        if (!IsMultipart)
            return new FormUrlEncodedContent(_fields);

        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in _fields)
            multipart.Add(new StringContent(value), name);
        foreach (var file in _files)
        {
            var part = new ByteArrayContent(file.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(file.ContentType);
            multipart.Add(part, file.Name, file.FileName);
        }
        return multipart;
    }
}
