using System.Numerics;
using Cordon.Engine.SceneGraph;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world, backed by a Jitter2 rigid body that the world steps every fixed
/// step and whose pose it writes back to the transform. A dynamic body falls under gravity, keeps its velocity and
/// collides through the box, sphere and capsule colliders on its own object against the other solid ones of those
/// shapes (mesh colliders and movers do not stop bodies); a kinematic body moves only by its velocity or by
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/>. Moving the transform directly teleports the body.
/// Velocities are world units per second (angular: radians per second, world axes). A disabled body is removed from
/// the simulation and keeps nothing of its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _targetPosition;
    private Quaternion? _targetRotation;

    /// <summary>Whether the body is moved only by its velocity and the move calls (true), or simulated (false).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                ApplyMotion(body);
            }
        }
    }

    /// <summary>Whether gravity (0, −9.81, 0) acts on a dynamic body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Mass in mass units (default 1); must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"mass of {this} must be a positive number");
            }
            _mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>The frozen axes; assigning replaces the whole set. Frozen axes keep their velocity at zero.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } body)
            {
                body.AllowedMotion = ToMotionAxes(value);
                _velocity = body.Velocity;
                _angularVelocity = body.AngularVelocity;
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? (Vector3)body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? (Vector3)body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body)
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position => Body is { } body ? body.Position : Transform.Position;

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation => Body is { } body ? body.Orientation : Transform.Rotation;

    internal RigidBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal Vector3 WrittenPosition { get; set; }

    internal Quaternion WrittenRotation { get; set; }

    /// <summary>
    /// Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>), world axes. Frozen
    /// axes are not affected.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException($"force {force} on {this} is not finite", nameof(force));
        }
        var body = Body;
        if (body is null || body.MotionType != MotionType.Dynamic)
        {
            return;
        }
        JVector value = mode switch
        {
            ForceMode.Acceleration => force * _mass,
            ForceMode.VelocityChange => force * _mass,
            _ => force,
        };
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            body.ApplyImpulse(value);
            // Frozen axes stay still: the body's velocity setter clears them.
            body.Velocity = body.Velocity;
        }
        else
        {
            body.AddForce(value);
        }
    }

    /// <summary>Moves the body to a world position at the next fixed step (kinematic move; a dynamic body is teleported).</summary>
    public void MovePosition(Vector3 position) => _targetPosition = position;

    /// <summary>
    /// Turns the body to a world rotation at the next fixed step: the kinematic rotate. A dynamic body is turned
    /// there directly. The rotation constraints do not apply to it.
    /// </summary>
    public void MoveRotation(Quaternion rotation) => _targetRotation = StableMath.Normalize(rotation);

    protected internal override void OnEnabled() => PhysicsWorld.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Damping = (0f, 0.005f);
        body.SetMassInertia(_mass);
        ApplyMotion(body);
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    private void ApplyMotion(RigidBody body) => body.AllowedMotion = ToMotionAxes(_constraints);

    /// <summary>Pending kinematic moves, taken by the world before it steps.</summary>
    internal bool TakeTargets(out Vector3? position, out Quaternion? rotation)
    {
        position = _targetPosition;
        rotation = _targetRotation;
        _targetPosition = null;
        _targetRotation = null;
        return position.HasValue || rotation.HasValue;
    }

    internal void Forget()
    {
        if (Body is { } body && body.IsValid)
        {
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
        }
        Body = null;
        World = null;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }
}
