using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Simulates the <see cref="RopeActor"/>s on its object and below it, once per fixed step in
/// <see cref="Core.FramePhase.Rope"/>, in <see cref="Substeps"/> substeps. Each substep integrates gravity, moves the
/// attached ends, makes one pass over the distance constraints (see <see cref="RopeActor"/>; a rope attached at one end
/// meets the ground before the pass too) and then pushes particles and segments out of the ground and of the registered
/// colliders near the rope, with friction. The colliders near the rope are found once per frame by one box query of
/// the <see cref="Physics.PhysicsWorld"/>'s tree. After each step it raises
/// <see cref="ContactsReported"/> with the step's contacts (possibly none) and then <see cref="StepEnded"/>, on the
/// main thread. A handler that throws is logged and the others still run.
/// </summary>
public sealed partial class RopeSolver : Component
{
    private readonly List<RopeActor> _actors = [];
    private readonly List<Action<RopeSolver, RopeContactEvent>> _contactHandlers = [];
    private readonly List<Action<RopeSolver>> _stepHandlers = [];
    private readonly RopeContactEvent _contacts = new();
    private int _substeps = 20;
    private LaneWidth _laneWidth = LaneWidths.Widest;

    /// <summary>Substeps per fixed step, 1 to 200.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = value is >= 1 and <= 200
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rope solver takes 1 to 200 substeps per step");
    }

    /// <summary>
    /// Register width of the per-particle work (integration, distance pass, ground, velocities): the widest the
    /// processor has unless set. Every width gives the same bits; setting one the processor lacks in hardware is refused.
    /// </summary>
    public LaneWidth LaneWidth
    {
        get => _laneWidth;
        set => _laneWidth = LaneWidths.IsAccelerated(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "this processor has no such register width in hardware");
    }

    /// <summary>Acceleration of the particles, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of the velocity lost per second in the air.</summary>
    public float Damping { get; set; } = 0.2f;

    /// <summary>Whether particles rest on a ground plane at <see cref="GroundHeight"/> (it has no registry index and reports no contacts).</summary>
    public bool HasGround { get; set; } = true;

    /// <summary>Height of the ground plane, world y.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Friction coefficient on the ground.</summary>
    public float GroundFriction { get; set; } = 0.5f;

    /// <summary>Contacts are reported for particles whose surface is closer to a collider than this, world units.</summary>
    public float ContactDistance { get; set; } = 0.1f;

    /// <summary>Extra distance around the rope within which registered colliders are gathered once per frame, world units.</summary>
    public float BroadphaseMargin { get; set; } = 1f;

    public IReadOnlyList<RopeActor> Actors => _actors;

    /// <summary>
    /// For checks that follow the rope's actual path: called after each substep's collisions with the rope and the
    /// substep's index (0 first); the particles are then in <see cref="RopeActor.Lanes"/>, and before substep 0 they
    /// were at <see cref="RopeActor.StepStartPositions"/>.
    /// </summary>
    internal Action<RopeActor, int>? SubstepEnded;

    /// <summary>Fixed steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>Raised once per step with that step's particle-to-collider contacts, before <see cref="StepEnded"/>.</summary>
    public event Action<RopeSolver, RopeContactEvent>? ContactsReported
    {
        add
        {
            if (value is not null)
            {
                _contactHandlers.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                _contactHandlers.Remove(value);
            }
        }
    }

    /// <summary>Raised once per step, after <see cref="ContactsReported"/>.</summary>
    public event Action<RopeSolver>? StepEnded
    {
        add
        {
            if (value is not null)
            {
                _stepHandlers.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                _stepHandlers.Remove(value);
            }
        }
    }

    protected internal override void OnEnabled() => RopeSystem.Of(Runtime).Add(this);

    protected internal override void OnDisabled() => RopeSystem.Of(Runtime).Remove(this);

    internal void AddActor(RopeActor actor)
    {
        if (!_actors.Contains(actor))
        {
            _actors.Add(actor);
        }
    }

    internal void RemoveActor(RopeActor actor) => _actors.Remove(actor);

    /// <summary>Advances every rope by <paramref name="dt"/> seconds and raises the step's two events.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        _contacts.Clear();
        GatherColliders();
        int substeps = _substeps;
        float h = dt / substeps;
        for (int a = 0; a < _actors.Count; a++)
        {
            var actor = _actors[a];
            if (!actor.IsActiveAndEnabled || actor.ParticleCount < 2)
            {
                continue;
            }
            actor.BeginStep(out float endMotion);
            BuildPairs(actor, (actor.MaxSpeed() * dt) + endMotion);
            var width = _laneWidth;
            for (int s = 0; s < substeps; s++)
            {
                actor.Integrate(width, h, Gravity, Damping);
                actor.AttachEnds((s + 1) / (float)substeps);
                if (actor.FollowsTheLeader)
                {
                    // The ground's push and friction before the pass, which then leaves every segment at rest length.
                    CollideGround(actor);
                }
                actor.SolveDistances(width);
                Collide(actor, s == substeps - 1);
                SubstepEnded?.Invoke(actor, s);
                actor.UpdateVelocities(width, h);
            }
            actor.EndStep();
            actor.TearOverstretched();
        }
        StepCount++;
        RaiseEvents();
    }

    private void RaiseEvents()
    {
        for (int i = 0; i < _contactHandlers.Count; i++)
        {
            try
            {
                _contactHandlers[i](this, _contacts);
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
        for (int i = 0; i < _stepHandlers.Count; i++)
        {
            try
            {
                _stepHandlers[i](this);
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
    }
}
