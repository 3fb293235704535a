using Cordon.Engine.Rendering;

namespace _Project.Scripts.Configs.SObjects;

/// <summary>
/// Tuning values shared by the levels, in three groups: "Character" (walking and turning), "Rope" (paying out,
/// reeling in, tearing and strain colours) and "Camera" (the lost-level finale). Read-only during play.
/// Distances are world units, speeds world units per second, times seconds of game time; a strain is the rope's
/// current length over its rest length. Stored as a content file (see <see cref="GeneralConfigsFile"/>).
/// </summary>
public sealed class GeneralConfigs
{
    /// <summary>"Character": walking speed at full stick deflection; per frame the policeman walks MoveSpeed × length(stick)² × frame time.</summary>
    public float MoveSpeed = 50f;

    /// <summary>"Character": each frame the orientation closes the fraction RotationSpeed × frame time (at most 1) of the turn to the stick heading.</summary>
    public float RotationSpeed = 5f;

    /// <summary>"Rope": while paying out, the rest length grows per frame by frame time × ElongationSpeed × strain.</summary>
    public float ElongationSpeed = 10f;

    /// <summary>"Rope": the rope pays out while its strain is above this and its rest length below the allowance (0.98 to 1.3).</summary>
    public float ElongationSrain = 1.11f;

    /// <summary>"Rope": while reeling in, the rest length shrinks per frame by frame time × ShorteningSpeed.</summary>
    public float ShorteningSpeed = 40f;

    /// <summary>"Rope": the rope reels in while it does not pay out, its strain is below this and its rest length above 2 (0.98 to 1.3).</summary>
    public float ShorteningSrain = 1.05f;

    /// <summary>"Rope": strain above which the colour blends from MinStrainColor towards MaxStrainColor (1.1 to 3).</summary>
    public float MinTearStrain = 1.7f;

    /// <summary>"Rope": strain at or above which the rope tears (1.1 to 3).</summary>
    public float MaxTearStrain = 2f;

    /// <summary>"Rope": the rope's colour at the start of a level and the start of the strain blend.</summary>
    public Color MinStrainColor = new(0f, 0f, 0f, 0f);

    /// <summary>"Rope": the end colour of the strain blend, reached at MaxTearStrain.</summary>
    public Color MaxStrainColor = new(0f, 0f, 0f, 0f);

    /// <summary>"Camera": seconds of the finale camera's flight and zoom, and from its start to the photo.</summary>
    public float FinalCameraTime = 4f;

    /// <summary>"Camera": orthographic size the main camera zooms to during the finale flight.</summary>
    public float FinalCameraSize = 40f;

    /// <summary>"Camera": seconds from the photo (the newspaper goes up) to the loss signal.</summary>
    public float GazetaShowTime = 3f;
}
