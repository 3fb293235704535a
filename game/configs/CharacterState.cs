/// <summary>The policeman's coarse state, stored as a signed 32-bit integer.</summary>
#pragma warning disable CA1050 // The game's design keeps this enumeration in the root namespace.
public enum CharacterState
#pragma warning restore CA1050
{
    /// <summary>Standing; the stick is at rest. Initial value.</summary>
    Idle = 0,

    /// <summary>Walking under the stick.</summary>
    Run = 1,

    /// <summary>Has reached the finish and ties the rope there.</summary>
    Finish = 2,

    /// <summary>The level is lost.</summary>
    Loose = 3,

    /// <summary>The level is won.</summary>
    Win = 4,
}
