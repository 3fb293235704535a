namespace Cordon.Engine.Audio;

/// <summary>The mixer's groups of voices: effects and music each have their own volume; the controls' sounds share the effects'.</summary>
public enum AudioBus
{
    /// <summary>Sounds of play and of the screens; silenced while the game is paused.</summary>
    Effects,

    /// <summary>Music; lowered (ducked), not silenced, while the game is paused.</summary>
    Music,

    /// <summary>Sounds of the controls (clicks): at the effects volume, and heard while the game is paused.</summary>
    Interface,
}
