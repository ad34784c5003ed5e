namespace Engine;

/// <summary>What a camera clears before drawing its renderers.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the viewport with the background colour.</summary>
    SolidColor = 2,

    /// <summary>Keeps what earlier cameras drew (there is no depth buffer to clear in 2D).</summary>
    Depth = 3,

    /// <summary>Clears nothing.</summary>
    Nothing = 4,
}
