namespace Engine.Speech;

/// <summary>Thrown when the Speex library is missing or not the expected version.</summary>
public sealed class SpeexUnavailableException : Exception
{
    public SpeexUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
