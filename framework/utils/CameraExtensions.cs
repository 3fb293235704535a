using System.Numerics;
using Cordon.Engine.Rendering;
using Template.Scripts.Utils;

/// <summary>Operations on cameras.</summary>
public static class CameraExtensions
{
    /// <summary>
    /// The box an orthographic view covers: centred on the camera's world position, (aspect × h, h, 0) world units in
    /// size with h = 2 × <see cref="Camera.OrthographicSize"/> and aspect = screen width ÷ screen height in pixels (the
    /// runtime's screen size). The box is axis-aligned: it ignores the camera's rotation.
    /// </summary>
    public static Bounds OrthographicBounds(this Camera camera)
    {
        Vector2 screen = camera.Runtime.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            throw new InvalidOperationException($"the screen size {screen.X}×{screen.Y} pixels gives camera '{camera.SceneObject.Name}' no aspect");
        }
        float aspect = screen.X / screen.Y;
        float height = 2f * camera.OrthographicSize;
        return new Bounds(camera.Transform.Position, new Vector3(aspect * height, height, 0f));
    }
}
