using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;

namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>
/// The steps the camera-man states share: moving to the camera spot, facing the crime contour, probing forward for
/// the rope and the arrival test. Positions are read afresh at every call; nothing is allocated.
/// </summary>
internal static class StateSteps
{
    /// <summary>Fraction of the remaining turn closed per second of frame time (the factor is dt × this, at most 1).</summary>
    public const float TurnRate = 4f;

    /// <summary>Radius of the forward probe's sphere, world units.</summary>
    public const float ProbeRadius = 2f;

    /// <summary>Probe length while running ("Run", "FinalRun"), world units.</summary>
    public const float RunProbeLength = 4f;

    /// <summary>Probe length while waiting behind the rope, world units.</summary>
    public const float WaitProbeLength = 5f;

    /// <summary>He has arrived when strictly nearer than this to his camera spot, world units.</summary>
    public const float ArrivalDistance = 1.5f;

    /// <summary>Moves <paramref name="state"/>'s object straight towards the camera spot by <paramref name="speed"/> × dt, stopping on it.</summary>
    public static void Move(State state, float speed, float dt)
    {
        var spot = state.CameraMan?.CrimePlaceData?.CameraPlace;
        if (spot is null)
        {
            return;
        }
        var transform = state.Transform;
        var from = transform.Position;
        var to = spot.Position;
        var delta = to - from;
        float distance = StableMath.Length(delta);
        float step = speed * dt;
        if (distance <= step || distance == 0f)
        {
            transform.Position = to;
            return;
        }
        if (step > 0f)
        {
            transform.Position = from + (delta * (step / distance));
        }
    }

    /// <summary>
    /// Turns the object about the vertical towards the crime contour (taken at his own height), closing the fraction
    /// dt × 4 (at most 1) of the remaining turn. When the contour is right above or below him there is no heading to
    /// turn to and he keeps his rotation.
    /// </summary>
    public static void Face(State state, float dt)
    {
        var contour = state.CameraMan?.CrimePlaceData?.CrimePlace;
        if (contour is null)
        {
            return;
        }
        var transform = state.Transform;
        var position = transform.Position;
        var target = contour.Position;
        target.Y = position.Y;
        var direction = target - position;
        if (StableMath.LengthSquared(direction) < 1e-12f)
        {
            return;
        }
        var look = Rotations.LookRotation(direction, Vector3.UnitY);
        transform.Rotation = Rotations.Slerp(transform.Rotation, look, MathF.Min(dt * TurnRate, 1f));
    }

    /// <summary>
    /// Sweeps a sphere of radius 2 from the ray origin along the object's forward for at most <paramref name="length"/>
    /// against the layer "Rope"; the rope is detected when the first collider hit carries a rope actor on its object.
    /// </summary>
    public static bool ProbeRope(State state, float length)
    {
        var origin = state.RayOrigin;
        if (origin is null || !origin.IsAlive)
        {
            return false;
        }
        var runtime = state.Runtime;
        int ropeLayer = runtime.Layers.NameToLayer("Rope");
        if (ropeLayer < 0)
        {
            return false;
        }
        var world = PhysicsWorld.Of(runtime);
        if (!world.SphereCast(origin.Transform.Position, ProbeRadius, state.Transform.Forward, length, Cordon.Engine.SceneGraph.LayerMask.Of(ropeLayer), out var hit))
        {
            return false;
        }
        return hit.Collider.SceneObject.GetComponent<RopeActor>() is not null;
    }

    /// <summary>Whether the object is strictly nearer than 1.5 to the camera spot.</summary>
    public static bool HasArrived(State state)
    {
        var spot = state.CameraMan?.CrimePlaceData?.CameraPlace;
        return spot is not null && StableMath.Distance(state.Transform.Position, spot.Position) < ArrivalDistance;
    }
}
