using System.Collections;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// A pollable load. The manager calls <see cref="Update"/> once per frame while the operation is queued; a
/// frame-driven task can wait on it because its enumerator step answers true until <see cref="IsDone"/>.
/// </summary>
[LuaClass("AssetBundleLoadOperation")]
public abstract class AssetBundleLoadOperation : IEnumerator
{
    /// <summary>True while the operation is not done.</summary>
    public bool MoveNext() => !IsDone();

    /// <summary>Always none: a waiting task just tries again next frame.</summary>
    public object? Current => null;

    public void Reset()
    {
    }

    /// <summary>One poll; true = keep polling, false = finished with polling.</summary>
    public abstract bool Update();

    /// <summary>Whether the result is ready.</summary>
    public abstract bool IsDone();
}
