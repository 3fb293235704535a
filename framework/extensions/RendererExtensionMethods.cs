using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Mathematics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Operations on renderers: their own colour and whether a camera can see them.</summary>
public static class RendererExtensionMethods
{
    /// <summary>
    /// Sets the alpha of this renderer's own colour (the main colour of its own material instance, so renderers
    /// sharing the material keep theirs), keeping red, green and blue; unclamped.
    /// </summary>
    public static void SetAlpha(this MeshRenderer spriteRenderer, float alpha)
    {
        var material = spriteRenderer.Material;
        material.Color = material.Color with { A = alpha };
    }

    /// <summary>
    /// Whether the renderer's world-space axis-aligned bounding box is inside or crosses all six planes of the
    /// camera's view frustum (near and far clip, and the sides from the field of view or orthographic size and the
    /// screen's aspect). A renderer without a mesh draws nothing and is never visible. The test is conservative: a
    /// box beside a frustum corner may count as visible.
    /// </summary>
    public static bool IsVisibleFrom(this MeshRenderer renderer, Camera camera)
    {
        var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return false;
        }
        var (localMin, localMax) = mesh.Bounds();
        var (min, max) = WorldBox(localMin, localMax, renderer.Transform.LocalToWorld);

        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(camera, planes);
        foreach (var plane in planes)
        {
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            // The box corner furthest along the plane's inward normal.
            var corner = new Vector3(
                normal.X >= 0f ? max.X : min.X,
                normal.Y >= 0f ? max.Y : min.Y,
                normal.Z >= 0f ? max.Z : min.Z);
            if (StableMath.Dot(normal, corner) + plane.W < 0f)
            {
                return false;
            }
        }
        return true;
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(Vector3 localMin, Vector3 localMax, Matrix4x4 toWorld)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(
                (i & 1) == 0 ? localMin.X : localMax.X,
                (i & 2) == 0 ? localMin.Y : localMax.Y,
                (i & 4) == 0 ? localMin.Z : localMax.Z);
            var world = StableMath.TransformPoint(local, toWorld);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        return (min, max);
    }

    // Planes as (inward normal, d): a point p is inside when dot(normal, p) + d >= 0.
    private static void FrustumPlanes(Camera camera, Span<Vector4> planes)
    {
        var t = camera.Transform;
        Vector3 eye = t.Position;
        Vector3 forward = t.Forward;
        Vector3 right = t.Right;
        Vector3 up = t.Up;
        Vector2 screen = camera.Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;

        planes[0] = Plane(forward, eye + forward * camera.NearClip);
        planes[1] = Plane(-forward, eye + forward * camera.FarClip);
        if (camera.Orthographic)
        {
            float halfHeight = camera.OrthographicSize;
            float halfWidth = halfHeight * aspect;
            planes[2] = Plane(right, eye - right * halfWidth);
            planes[3] = Plane(-right, eye + right * halfWidth);
            planes[4] = Plane(up, eye - up * halfHeight);
            planes[5] = Plane(-up, eye + up * halfHeight);
        }
        else
        {
            float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            float tanH = tanV * aspect;
            planes[2] = Plane(StableMath.Normalize(right + forward * tanH), eye);
            planes[3] = Plane(StableMath.Normalize(-right + forward * tanH), eye);
            planes[4] = Plane(StableMath.Normalize(up + forward * tanV), eye);
            planes[5] = Plane(StableMath.Normalize(-up + forward * tanV), eye);
        }
    }

    private static Vector4 Plane(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -StableMath.Dot(inwardNormal, point));
}
