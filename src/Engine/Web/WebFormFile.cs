namespace Engine.Web;

/// <summary>One file section of a multipart form: the field name, the bytes, the file name and the content type.</summary>
public sealed record WebFormFile(string Name, byte[] Data, string FileName, string ContentType);
