using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Ground tests for round colliders, through the physics world's ray cast.</summary>
public static class ColliderExtensionMethods
{
    // The ray starts this far above the collider's bottom point (world units), so that ground touching the bottom
    // is met from outside.
    private const float Raise = 0.01f;

    // Allowance of the grounded test on flat ground (world units): with the raise, ground less than 0.01 below the
    // bottom point counts.
    private const float Allowance = 0.02f;

    /// <summary>
    /// Whether the capsule stands on ground no steeper than <paramref name="slopeLimit"/> degrees. A ray (every layer,
    /// the world's trigger setting) goes down the transform's up direction from 0.01 above the bottom point, the
    /// local centre less half of max(2 × radius, height) along local y, for 5 world radii. On a hit at a surface
    /// tilted a degrees from up, with a below the limit, the capsule is grounded when the hit distance is below
    /// R / cos(a) − R + 0.02 (R the world radius); a steeper surface is not ground.
    /// </summary>
    public static bool IsGrounded(this CapsuleCollider collider, float slopeLimit)
    {
        float r = collider.Radius;
        float length = MathF.Max(2f * r, collider.Height);
        Vector3 bottom = collider.Center - new Vector3(0f, length * 0.5f, 0f);
        return IsGrounded(collider, bottom, r, slopeLimit);
    }

    /// <summary>
    /// Whether the sphere stands on ground no steeper than <paramref name="slopeLimit"/> degrees: as the capsule form,
    /// with the bottom point at the local centre less the radius along local y.
    /// </summary>
    public static bool IsGrounded(this SphereCollider collider, float slopeLimit)
    {
        float r = collider.Radius;
        Vector3 bottom = collider.Center - new Vector3(0f, r, 0f);
        return IsGrounded(collider, bottom, r, slopeLimit);
    }

    private static bool IsGrounded(Collider collider, Vector3 localBottom, float localRadius, float slopeLimit)
    {
        Transform transform = collider.Transform;
        Matrix4x4 toWorld = transform.LocalToWorld;
        Vector3 bottom = StableMath.TransformPoint(localBottom, toWorld);
        // The radius follows the transform's scale along local x.
        float radius = StableMath.Length(StableMath.TransformDirection(new Vector3(localRadius, 0f, 0f), toWorld));
        Vector3 up = transform.Up;

        var world = PhysicsWorld.Of(collider.Runtime);
        if (!world.RayCast(bottom + up * Raise, -up, 5f * radius, out PhysicsHit hit))
        {
            return false;
        }
        float cosine = Math.Clamp(StableMath.Dot(StableMath.Normalize(hit.Normal), up), -1f, 1f);
        float angle = MathF.Acos(cosine) * (180f / MathF.PI);
        if (!(slopeLimit > angle))
        {
            return false;
        }
        return hit.Distance < radius / MathF.Cos(angle * (MathF.PI / 180f)) - radius + Allowance;
    }
}
