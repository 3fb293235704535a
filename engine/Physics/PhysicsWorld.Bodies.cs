/*
 * Keeps a Jitter2 copy of the registered rigid bodies and solid colliders, and carries poses
 * between it and the scene. Registering the first body builds the Jitter world through the lazy
 * Jitter property, which also mirrors the colliders already registered. From then on _solids
 * records which Jitter body and shape stand for each collider, and AddSolid and RemoveSolid keep
 * the two in step. StepBodies pushes transforms and requested targets in, steps, writes the
 * results back and refreshes the colliders, whose mirrors OnSolidRefreshed then corrects.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

// Rigid bodies, stepped by a Jitter2 world that exists while the scene has bodies. The solid box, sphere and capsule
// colliders are mirrored into it: those on a body's object as shapes of that body, the others as static bodies.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly Dictionary<Collider, Solid> _solids = [];
    private readonly List<Collider> _ownedScratch = [];
    private World? _jitter;

    /// <summary>
    /// One collider's mirror. OwnBody is true for a static body made for this collider alone, which
    /// is removed with it, and false for a shape hung on a rigidbody's body, where only the shape
    /// may be taken off. Support and LocalOffset are the values at mirroring time, kept so that
    /// OnSolidRefreshed can detect a change.
    /// </summary>
    private sealed class Solid
    {
        public required RigidBody Body;
        public required RigidBodyShape Shape;
        public required bool OwnBody;
        public ConvexSupport Support;
        public Vector3 LocalOffset;
        public Quaternion LocalRotation;
    }

    /// <summary>Number of registered rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    private World Jitter
    {
        get
        {
            if (_jitter is null)
            {
                // Assigned before the loop because AddSolid returns at once while _jitter is null.
                _jitter = new World { AllowDeactivation = false };
                for (int i = 0; i < _colliders.Count; i++)
                {
                    AddSolid(_colliders[i]);
                }
            }
            return _jitter;
        }
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (rigidbody.World == this || rigidbody.IsDestroyed)
        {
            return;
        }
        // May create the world here, which mirrors this object's own colliders as static bodies,
        // since the rigidbody does not belong to this world yet; ReattachSolidsOf below moves them
        // onto the new body.
        var jitter = Jitter;
        var body = jitter.CreateRigidBody();
        var transform = rigidbody.Transform;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        rigidbody.Configure(body);
        // Must precede ReattachSolidsOf: AddSolid attaches a collider to its owner's body only
        // when the owner's World is this one.
        rigidbody.World = this;
        rigidbody.WrittenPosition = transform.Position;
        rigidbody.WrittenRotation = transform.Rotation;
        _bodies.Add(rigidbody);
        ReattachSolidsOf(rigidbody);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (rigidbody.World != this)
        {
            return;
        }
        _bodies.Remove(rigidbody);
        RemoveBody(rigidbody);
        ReattachSolidsOf(rigidbody);
    }

    private void RemoveBody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        // Its shapes go with it; their colliders are mirrored again as static bodies by the caller.
        var owned = _ownedScratch;
        owned.Clear();
        foreach (var (collider, solid) in _solids)
        {
            // The dictionary is keyed by collider, so the body's shapes are found by scanning
            // every entry.
            if (solid.Body == body)
            {
                owned.Add(collider);
            }
        }
        foreach (var collider in owned)
        {
            _solids.Remove(collider);
        }
        owned.Clear();
        if (body is not null && body.IsValid && _jitter is not null)
        {
            _jitter.Remove(body);
        }
        rigidbody.Forget();
    }

    private void ReattachSolidsOf(Rigidbody rigidbody)
    {
        if (_jitter is null)
        {
            return;
        }
        var components = rigidbody.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { World: not null } collider && collider.World == this)
            {
                // Removing first is required, as AddSolid skips a collider that already has an
                // entry.
                RemoveSolid(collider);
                AddSolid(collider);
            }
        }
    }

    private void AddSolid(Collider collider)
    {
        if (_jitter is null || collider.IsTrigger || !collider.IsConvex || collider is CharacterMover || _solids.ContainsKey(collider))
        {
            return;
        }
        var shape = CreateShape(collider.Support);
        var owner = collider.SceneObject.GetComponent<Rigidbody>();
        if (owner?.Body is { } body && owner.World == this)
        {
            // Expresses the collider's world pose in the body's frame. With the body at (2,0,0)
            // turned 180° about Y and the collider's centre at (3,0,0), the difference (1,0,0)
            // becomes the offset (-1,0,0).
            Quaternion inverse = Quaternion.Conjugate(owner.Rotation);
            Vector3 offset = StableMath.Rotate(inverse, collider.WorldCenter - owner.Position);
            Quaternion rotation = StableMath.Normalize(StableMath.Multiply(inverse, collider.SupportRotation));
            JVector translation = offset;
            JQuaternion jrotation = rotation;
            var placed = new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(jrotation));
            body.AddShape(placed);
            // Follows AddShape so that the inertia covers the new shape while the total stays at
            // the owner's mass, however many colliders the body carries.
            body.SetMassInertia(owner.Mass);
            _solids.Add(collider, new Solid { Body = body, Shape = placed, OwnBody = false, Support = collider.Support, LocalOffset = offset, LocalRotation = rotation });
            return;
        }
        var staticBody = _jitter.CreateRigidBody();
        staticBody.AddShape(shape);
        staticBody.MotionType = MotionType.Static;
        staticBody.Position = collider.WorldCenter;
        staticBody.Orientation = collider.SupportRotation;
        staticBody.Tag = collider;
        _solids.Add(collider, new Solid { Body = staticBody, Shape = shape, OwnBody = true, Support = collider.Support });
    }

    private void RemoveSolid(Collider collider)
    {
        // The entry is dropped even when the Jitter world is gone or the body is no longer valid;
        // only the Jitter side is skipped then.
        if (!_solids.Remove(collider, out var solid) || _jitter is null || !solid.Body.IsValid)
        {
            return;
        }
        if (solid.OwnBody)
        {
            _jitter.Remove(solid.Body);
        }
        else
        {
            solid.Body.RemoveShape(solid.Shape);
        }
    }

    /// <summary>Keeps a collider's mirror in the body world in step with its refreshed shape.</summary>
    private void OnSolidRefreshed(Collider collider)
    {
        if (_jitter is null || !_solids.TryGetValue(collider, out var solid))
        {
            return;
        }
        // A resized or different shape cannot be handled by moving the body, so the mirror is made
        // anew.
        if (!solid.Support.Equals(collider.Support))
        {
            RemoveSolid(collider);
            AddSolid(collider);
            return;
        }
        if (solid.OwnBody)
        {
            solid.Body.Position = collider.WorldCenter;
            solid.Body.Orientation = collider.SupportRotation;
            return;
        }
        if (collider.SceneObject.GetComponent<Rigidbody>() is { } owner)
        {
            Quaternion inverse = Quaternion.Conjugate(owner.Rotation);
            Vector3 offset = StableMath.Rotate(inverse, collider.WorldCenter - owner.Position);
            // The limit is squared: 1e-8 means 0.0001 units. A shift of 0.001 gives 1e-6 and
            // reattaches the shape, while rounding noise from a moving body stays below it and
            // costs nothing.
            if (StableMath.DistanceSquared(offset, solid.LocalOffset) > 1e-8f)
            {
                RemoveSolid(collider);
                AddSolid(collider);
            }
        }
    }

    /// <summary>
    /// Jitter takes full sizes where the support holds halves: a half extent of 0.5 gives a box
    /// side of 1. The capsule's length excludes its caps, so a half segment of 0.5 with radius 0.25
    /// stands 1.5 tall.
    /// </summary>
    private static RigidBodyShape CreateShape(in ConvexSupport support) => support.Kind switch
    {
        ConvexKind.Box => new BoxShape(support.Extents * 2f),
        ConvexKind.Sphere => new SphereShape(support.Radius),
        _ => new CapsuleShape(support.Radius, support.HalfSegment * 2f),
    };

    private void StepBodies(float dt)
    {
        if (_jitter is null || _bodies.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            // A pose differing from the one last written means other code moved the object, so the
            // body is placed there before stepping.
            if (transform.Position != rigidbody.WrittenPosition || transform.Rotation != rigidbody.WrittenRotation)
            {
                body.Position = transform.Position;
                body.Orientation = transform.Rotation;
            }
            // Taken after the transform check, so a requested target wins over a moved transform.
            if (rigidbody.TakeTargets(out var position, out var rotation))
            {
                if (position is { } p)
                {
                    body.Position = p;
                }
                if (rotation is { } r)
                {
                    body.Orientation = r;
                }
            }
        }
        _jitter.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            Vector3 position = body.Position;
            Quaternion rotation = StableMath.Normalize(body.Orientation);
            if (transform.Position != position)
            {
                transform.Position = position;
            }
            if (transform.Rotation != rotation)
            {
                transform.Rotation = rotation;
            }
            // Read back from the transform, not the body, so that any rounding in its setter is
            // not mistaken for an outside move at the next step.
            rigidbody.WrittenPosition = transform.Position;
            rigidbody.WrittenRotation = transform.Rotation;
        }
        // The bodies' colliders moved with them.
        RefreshAll();
    }

    private void ClearBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Forget();
        }
        _bodies.Clear();
        _solids.Clear();
        // Disposing drops all bodies at once; the next Register builds a fresh world through
        // Jitter.
        _jitter?.Dispose();
        _jitter = null;
    }

    private void DropDestroyedBodies()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var rigidbody = _bodies[i];
            if (rigidbody.IsDestroyed || !rigidbody.IsActiveAndEnabled)
            {
                _bodies.RemoveAt(i);
                RemoveBody(rigidbody);
            }
        }
    }
}
