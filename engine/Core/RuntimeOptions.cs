using Cordon.Engine.Preferences;

namespace Cordon.Engine.Core;

/// <summary>How a runtime is set up. Everything has a headless default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Stored preferences; in memory when null.</summary>
    public IStoredPreferences? Preferences { get; init; }

    /// <summary>Folder of the player's data files, or null for a runtime that writes none.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Whether the runtime runs on a desktop (keys drive on-screen controls, the system pointer shows).</summary>
    public bool IsDesktop { get; init; } = true;
}
