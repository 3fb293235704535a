using System.Numerics;

namespace _Project.Scripts.Levels;

/// <summary>
/// One level as authored in its JSON file (format in content/README.md). Ground positions are (x, z) on the
/// ground plane, world units, with the ground centred on the origin; the crime places lie towards +z (north), the
/// rope root and the policeman's start towards -z. Everything is plain data: the level composer builds the
/// scene from it.
/// </summary>
public sealed record LevelFile
{
    /// <summary>The level's title (the scene's name).</summary>
    public required string Name { get; init; }

    /// <summary>Width (x) and depth (z) of the ground, world units.</summary>
    public required Vector2 Ground { get; init; }

    /// <summary>Where the rope is fixed (the police car stands just behind it), ground position.</summary>
    public required Vector2 RopeRoot { get; init; }

    /// <summary>Where the policeman stands at the start, ground position.</summary>
    public required Vector2 PoliceStart { get; init; }

    public required LevelRope Rope { get; init; }

    public IReadOnlyList<LevelWall> Walls { get; init; } = [];

    public IReadOnlyList<LevelPost> Posts { get; init; } = [];

    public required IReadOnlyList<LevelCrimePlace> CrimePlaces { get; init; }

    public required IReadOnlyList<LevelCameraMan> CameraMen { get; init; }

    public IReadOnlyList<LevelCollectable> Collectables { get; init; } = [];

    public required LevelFinish Finish { get; init; }

    /// <summary>The goal of the level in one line, shown on its start screen (at most <see cref="MaxLineLength"/> characters).</summary>
    public string Goal { get; init; } = DefaultGoal;

    /// <summary>
    /// What the mechanic this level brings first is for, in one line under the goal on the start screen; null on
    /// levels that bring nothing new.
    /// </summary>
    public string? Hint { get; init; }

    /// <summary>The goal of a level file that names none.</summary>
    public const string DefaultGoal = "Hold every reporter back with the rope, then reach the finish.";

    /// <summary>Longest goal or hint that fits on one line of the start screen, characters.</summary>
    public const int MaxLineLength = 64;

    /// <summary>True when the level holds the tutorial guide (the hint then also holds the camera men).</summary>
    public bool Tutorial { get; init; }

    public required LevelPhotoCamera PhotoCamera { get; init; }

    /// <summary>Orthographic half-height of the main camera's view, world units; 0 means fitted to the ground.</summary>
    public float ViewSize { get; init; }

    public IReadOnlyList<LevelProp> Props { get; init; } = [];
}

/// <summary>The rope: authored rest length and particle pool (spacing <see cref="LevelRope.Spacing"/>), and the level's <c>StartRopeLen</c>.</summary>
public sealed record LevelRope(float RestLength, int PoolSize, float StartRopeLen)
{
    /// <summary>Distance between neighbouring rope particles, world units.</summary>
    public const float Spacing = 0.1f;

    /// <summary>The longest rest length the pool allows, world units.</summary>
    public float MaxRestLength => (PoolSize - 1) * Spacing;
}

/// <summary>A wall: an axis-aligned box standing on the ground, registered with the rope.</summary>
public sealed record LevelWall(Vector2 Center, Vector2 Size, float Height);

/// <summary>A post the rope can be wrapped around: an upright cylinder registered with the rope.</summary>
public sealed record LevelPost(Vector2 Position, float Radius);

/// <summary>A crime place: its centre, the half-extents of its oval contour (x, z) and its camera spots.</summary>
public sealed record LevelCrimePlace(string Name, Vector2 Position, Vector2 Contour, IReadOnlyList<Vector2> Spots);

/// <summary>A reporter: start position, seconds before he runs after the level start, run and final-run speeds (units per second).</summary>
public sealed record LevelCameraMan(Vector2 Position, float StartRunDelay, float Speed, float FinalSpeed);

/// <summary>A rope pick-up adding <see cref="Length"/> world units to the allowance.</summary>
public sealed record LevelCollectable(Vector2 Position, float Length);

/// <summary>The finish zone: centre and size (x, z) of its trigger box.</summary>
public sealed record LevelFinish(Vector2 Position, Vector2 Size);

/// <summary>The photo camera's framing: the crime place photographed, the camera's height above it and its orthographic half-height.</summary>
public sealed record LevelPhotoCamera(string Target, float Height, float Size);

/// <summary>A decoration without gameplay: one of <see cref="LevelProp.Kinds"/>, a ground position and a yaw in degrees.</summary>
public sealed record LevelProp(string Kind, Vector2 Position, float Yaw)
{
    /// <summary>The prop kinds the composer knows.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["tree", "bench", "cone", "lamp", "car", "bin"];
}
