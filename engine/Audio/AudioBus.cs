namespace Cordon.Engine.Audio;

/// <summary>The mixer's two groups of voices, each with its own volume.</summary>
public enum AudioBus
{
    /// <summary>Sounds of play and of the screens; silenced while the game is paused.</summary>
    Effects,

    /// <summary>Music; lowered (ducked), not silenced, while the game is paused.</summary>
    Music,
}
