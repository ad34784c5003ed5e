using System.Net;

namespace Engine.Web;

/// <summary>A request body held in memory and written in chunks, so the sender can report upload progress.</summary>
internal sealed class UploadContent : HttpContent
{
    private const int ChunkSize = 16 * 1024;

    private readonly byte[] _body;
    private readonly Action<long> _sent;

    /// <param name="sent">Called with the bytes written so far, on the sending thread.</param>
    public UploadContent(byte[] body, string? contentType, Action<long> sent)
    {
        _body = body;
        _sent = sent;
        if (contentType is not null)
            Headers.TryAddWithoutValidation("Content-Type", contentType);
    }

    public long Length => _body.Length;

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (int offset = 0; offset < _body.Length; offset += ChunkSize)
        {
            int count = Math.Min(ChunkSize, _body.Length - offset);
            await stream.WriteAsync(_body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            _sent(offset + count);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
