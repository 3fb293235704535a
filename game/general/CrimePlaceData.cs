using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.General;

/// <summary>
/// Where a camera man goes: the camera spot he runs to and the crime contour he faces while he runs. A new one is
/// made for every query and belongs to the caller; the transforms belong to the scene and are read afresh each
/// frame, so a moving spot is followed.
/// </summary>
public sealed class CrimePlaceData
{
    public CrimePlaceData(Transform cameraPlace, Transform crimePlace)
    {
        CameraPlace = cameraPlace;
        CrimePlace = crimePlace;
    }

    /// <summary>The chosen camera spot.</summary>
    public Transform CameraPlace { get; }

    /// <summary>The chosen crime place's crime contour.</summary>
    public Transform CrimePlace { get; }
}
