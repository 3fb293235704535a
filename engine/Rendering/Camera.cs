using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's transform, looking along its forward (+z), with +x to the right of the
/// picture and +y up. Orthographic size is half the view's height in world units; field of view is vertical, degrees.
/// <para>Frames used by the conversions:</para>
/// <list type="bullet">
/// <item>viewport: x and y in [0, 1] across the picture, (0, 0) at the bottom-left corner, (1, 1) at the top-right;
/// z is the distance in front of the camera along its forward, world units.</item>
/// <item>screen: pixels of the picture (the window's drawing area, or the target texture), origin at the top-left
/// corner, y pointing down, as the pointer is reported; z as in the viewport.</item>
/// </list>
/// A camera that is disabled does not draw; one with a <see cref="TargetTexture"/> draws into it before the cameras
/// that draw to the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Orthographic (true) or perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view of the perspective projection, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane in front of the camera, world units.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane in front of the camera, world units.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras draw in ascending depth; the main camera draws to the window.</summary>
    public float Depth { get; set; }

    /// <summary>Colour the view is cleared to (red, green, blue, alpha).</summary>
    public System.Numerics.Vector4 BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.85f, 1f);

    /// <summary>Whether the picture is cleared to <see cref="BackgroundColor"/> (and its depth) before this camera draws; otherwise it draws over what is there.</summary>
    public bool ClearColor { get; set; } = true;

    /// <summary>The texture this camera draws into, or null to draw to the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width of the picture in pixels: the target texture's, else the window's drawing area.</summary>
    public float PixelWidth => TargetTexture?.Width ?? Runtime.Input.ScreenSize.X;

    /// <summary>Height of the picture in pixels: the target texture's, else the window's drawing area.</summary>
    public float PixelHeight => TargetTexture?.Height ?? Runtime.Input.ScreenSize.Y;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => PixelHeight > 0f ? PixelWidth / PixelHeight : 1f;

    /// <summary>
    /// World to view space: the camera at the origin, +x right, +y up, looking down −z (the view space the
    /// projection expects). Scale of the camera's object is ignored. Row-vector convention (v × M).
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var toCamera = StableMath.Multiply(Matrix4x4.CreateTranslation(-Transform.Position), StableMath.RotationMatrix(Quaternion.Conjugate(Transform.Rotation)));
            // Our frame looks along +z; the clip-space convention looks along −z.
            return StableMath.Multiply(toCamera, Matrix4x4.CreateScale(1f, 1f, -1f));
        }
    }

    /// <summary>View space to clip space for the picture's aspect; depth maps to [−1, 1]. Row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => CreateProjection(Orthographic, OrthographicSize, FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => StableMath.Multiply(ViewMatrix, ProjectionMatrix);

    /// <summary>A projection with depth in [−1, 1], looking down −z; row-vector convention.</summary>
    public static Matrix4x4 CreateProjection(bool orthographic, float orthographicSize, float fieldOfView, float aspect, float near, float far)
    {
        var m = default(Matrix4x4);
        if (orthographic)
        {
            float halfHeight = MathF.Max(orthographicSize, 1e-6f);
            m.M11 = 1f / (halfHeight * aspect);
            m.M22 = 1f / halfHeight;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>The viewport point (x, y in [0, 1] from the bottom-left, z = distance in front) of <paramref name="world"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = StableMath.Rotate(Quaternion.Conjugate(Transform.Rotation), world - Transform.Position);
        float depth = local.Z;
        Vector2 half = HalfExtentsAt(depth);
        float x = half.X != 0f ? local.X / half.X : 0f;
        float y = half.Y != 0f ? local.Y / half.Y : 0f;
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at viewport point <paramref name="viewport"/> (z = distance in front of the camera).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 half = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * half.X, (viewport.Y * 2f - 1f) * half.Y, viewport.Z);
        return Transform.Position + StableMath.Rotate(Transform.Rotation, local);
    }

    /// <summary>The screen point (pixels, top-left origin, y down; z = distance in front) of <paramref name="world"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>The world point at screen point <paramref name="screen"/> (pixels, top-left origin; z = distance in front).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z));

    /// <summary>Viewport point of a screen point (pixels, top-left origin) with the depth kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z);

    /// <summary>Screen point (pixels, top-left origin) of a viewport point with the depth kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through viewport point (x, y): origin and unit direction, world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport, NearClip + 1f));
        return (near, StableMath.Normalize(far - near));
    }

    /// <summary>The ray through screen point (pixels, top-left origin): origin on the near plane and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, 1f - screen.Y / PixelHeight));

    /// <summary>Half the width and height of the view at <paramref name="depth"/> in front of the camera, world units.</summary>
    private Vector2 HalfExtentsAt(float depth)
    {
        float halfHeight = Orthographic
            ? OrthographicSize
            : depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return new Vector2(halfHeight * Aspect, halfHeight);
    }
}
