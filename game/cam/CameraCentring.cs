using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace _Project.Scripts.Cam;

/// <summary>
/// The rule both finale cameras use to bring a world point to the middle of a camera's view: with d the distance
/// from the moved object to the point, C the world point at the middle of the view (viewport (0.5, 0.5)) at depth d,
/// the moved object goes to its position − (C − point). For an orthographic camera this puts the camera on the line
/// of sight through the point, at the same distance, with its orientation unchanged.
/// </summary>
public static class CameraCentring
{
    /// <summary>
    /// The world position <paramref name="mover"/> must take so that <paramref name="point"/> (world) lies at the
    /// middle of <paramref name="camera"/>'s view; the camera sits on the mover or below it.
    /// </summary>
    public static Vector3 CentredPosition(Transform mover, Camera camera, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(mover);
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 from = mover.Position;
        float distance = StableMath.Distance(from, point);
        Vector3 middle = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, distance));
        return from - (middle - point);
    }
}
