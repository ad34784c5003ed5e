using Engine.Java;

namespace JavaSide.Java;

/// <summary>java.io.OutputStream: writes go to <see cref="Write"/> of the kind of stream; writing after close throws.</summary>
public abstract class OutputStream
{
    public const string JavaName = "java.io.OutputStream";

    private bool _closed;

    public void write(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (_closed) throw new JavaException("java.io.IOException", "Stream Closed");
        Write(b);
    }

    public virtual void flush()
    {
    }

    public void close()
    {
        if (_closed) return;
        flush();
        _closed = true;
        OnClose();
    }

    protected abstract void Write(byte[] bytes);

    protected virtual void OnClose()
    {
    }
}
