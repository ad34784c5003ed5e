namespace Engine;

/// <summary>
/// Stored data that keeps a live form beside its stored form (a dictionary stored as parallel arrays). The
/// writer calls <see cref="OnBeforeSave"/> before it reads the stored members; templates and data assets call
/// <see cref="OnAfterLoad"/> on each object they fill, after its members (and the objects inside them) are set.
/// </summary>
public interface ISerializationHooks
{
    /// <summary>Brings the stored members up to date from the live form.</summary>
    void OnBeforeSave();

    /// <summary>Rebuilds the live form from the stored members just read.</summary>
    void OnAfterLoad();
}
