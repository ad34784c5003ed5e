/*
 * Collects written bytes in memory; toByteArray copies everything so far and still works after
 * close, since OnClose is not overridden here.
 */
namespace JavaSide.Java;

/// <summary>java.io.ByteArrayOutputStream.</summary>
public sealed class ByteArrayOutputStream : OutputStream
{
    public new const string JavaName = "java.io.ByteArrayOutputStream";

    private readonly MemoryStream _bytes = new();

    public byte[] toByteArray() => _bytes.ToArray();

    protected override void Write(byte[] bytes) => _bytes.Write(bytes);
}
