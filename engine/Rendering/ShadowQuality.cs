namespace Cordon.Engine.Rendering;

/// <summary>Which shadows the renderer draws.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows.</summary>
    None = 0,

    /// <summary>Hard-edged shadows only.</summary>
    Hard = 1,

    /// <summary>Hard and soft shadows: the highest setting.</summary>
    HardAndSoft = 2,
}
