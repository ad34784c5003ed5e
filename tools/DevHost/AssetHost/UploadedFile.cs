namespace DevHost.AssetHost;

/// <summary>
/// One voice upload: the name the host stored it under and answered with, where it lies, its length, the file
/// name and content type the form gave, and the form's text fields ("id", "rand", "code").
/// </summary>
public sealed record UploadedFile(string Name, string StoredPath, long Length, string FormFileName, string ContentType,
    IReadOnlyDictionary<string, string> Fields);
