namespace Engine.Audio;

/// <summary>One sound the mixer pulls from. Called on the main thread while the mixer runs.</summary>
internal interface IMixerVoice
{
    /// <summary>0 is the most important, 256 the least; the least important are silenced past the voice limit.</summary>
    int Priority { get; }

    /// <summary>False once the voice has ended; the mixer then drops it.</summary>
    bool IsActive { get; }

    /// <summary>
    /// Adds <c>mix.Length / 2</c> stereo frames at <paramref name="outputRate"/> into <paramref name="mix"/> and
    /// moves on by as much; with <paramref name="silent"/> it only moves on.
    /// </summary>
    void Render(Span<float> mix, int outputRate, bool silent);
}
