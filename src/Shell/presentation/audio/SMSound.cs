using System.Numerics;
using Engine;
using Engine.Audio;
using LuaBinding.Exposure;

namespace Shell.Presentation.Audio;

/// <summary>
/// The scripts' handle of one sound (or of the voice message, whose <see cref="assetBundleName"/> is its URL).
/// Its methods act only while <see cref="IsValid"/> and return the handle so that calls chain. Main thread only.
/// </summary>
[LuaClass("SMSound")]
public sealed class SMSound
{
    public string assetBundleName = "";
    public string Name = "";
    public AudioSource? Source;
    public bool IsLoading;
    public FrameTask? LoadingTask;

    /// <summary>The handle holds the manager's loading slot.</summary>
    public bool IsPossessedLoading;
    public float SelfVolume = 1f;
    public bool IsAttachedToTransform;
    public Transform? Attach;

    /// <summary>False once refused or retired.</summary>
    public bool IsValid;

    public float GetVolume() => SelfVolume;

    /// <summary>Sets the handle's own volume (always); the source plays at sound volume × correction × it.</summary>
    public SMSound SetVolume(float volume)
    {
        SelfVolume = volume;
        if (IsValid && Source && SoundManager.Current is { } manager)
            Source!.Volume = manager.GetSettings().GetSoundVolumeCorrected() * volume;
        return this;
    }

    public SMSound SetLooped(bool looped)
    {
        if (IsValid && Source) Source!.Loop = looped;
        return this;
    }

    /// <summary>The source obeys the listener pause when <paramref name="pausable"/>.</summary>
    public SMSound SetPausable(bool pausable)
    {
        if (IsValid && Source) Source!.IgnoreListenerPause = !pausable;
        return this;
    }

    /// <summary>3D (spatial blend 1) or 2D (0).</summary>
    public SMSound Set3D(bool is3D)
    {
        if (IsValid && Source) Source!.SpatialBlend = is3D ? 1f : 0f;
        return this;
    }

    /// <summary>Follows <paramref name="target"/> from the next late update on (set always); moves there now.</summary>
    public SMSound AttachToObject(Transform target)
    {
        Attach = target;
        IsAttachedToTransform = true;
        if (IsValid && Source && target) Source!.Transform.Position = target.Position;
        return this;
    }

    public SMSound SetPosition(Vector3 position)
    {
        if (IsValid && Source) Source!.Transform.Position = position;
        return this;
    }

    /// <summary>Stops the sound (or its load) through the manager, when one exists.</summary>
    public void Stop()
    {
        if (IsValid) SoundManager.Current?.Stop(this);
    }
}
