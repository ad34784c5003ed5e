namespace Engine.Effects;

/// <summary>A legacy clip player's data: the clip it starts with and whether it plays on wake. Nothing here samples clips.</summary>
public sealed class Animation : Behaviour
{
    public string? ClipName { get; set; }

    public bool PlayAutomatically { get; set; } = true;
}
