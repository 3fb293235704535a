using System.Numerics;
using Template.Scripts.DI;

namespace _Project.Scripts.Ui;

/// <summary>
/// The finale's photo camera: a second camera drawing into a render texture, which takes one photo per level and
/// publishes it for the newspaper. These are the two requests the level outcome arbiter makes of it; the camera
/// work behind them (framing, culling mask, the publication at the end of the frame) belongs to the concrete photo
/// camera of the level.
/// </summary>
public abstract class PhotoCamera : InjectedMono
{
    /// <summary>Photographs the crime place from the authored framing, leaving the policeman and the camera men off the picture.</summary>
    public abstract void TakePhotoCrimePlace();

    /// <summary>Photographs the policeman: the camera is centred at once on <paramref name="position"/> (world) and zoomed to its policeman framing.</summary>
    public abstract void TakePhotoPoliceMan(Vector3 position);
}
