using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Keeps a tube mesh of the <see cref="RopeActor"/> on its object in that object's <see cref="MeshFilter"/> (one is
/// added if missing): the same <see cref="Rendering.Mesh"/> object from creation on, rewritten in place after every
/// frame, in the object's local space, and beside it the tube as drawn (<see cref="DrawMesh"/>). Broken segments
/// leave a gap. Triangles face outwards.
/// </summary>
public sealed partial class RopeRenderer : Component
{
    private int _sides = 8;

    /// <summary>Radius of the tube, world units.</summary>
    public float TubeRadius { get; set; } = 0.05f;

    /// <summary>Vertices around the tube, 3 to 64.</summary>
    public int Sides
    {
        get => _sides;
        set => _sides = value is >= 3 and <= 64
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rope tube has 3 to 64 sides");
    }

    private readonly Tube _shape;
    private readonly Tube _drawn;
    private Vector3[] _drawnPositions = [];

    public RopeRenderer()
    {
        _shape = new Tube(this, Mesh);
        _drawn = new Tube(this, DrawMesh);
    }

    /// <summary>
    /// The tube mesh at the rope's simulated particles, created with the renderer and kept for its lifetime: the
    /// rope's shape, for colliders and queries.
    /// </summary>
    public Mesh Mesh { get; } = new("Rope");

    /// <summary>
    /// The tube as drawn this frame: between the rope's last two steps by the frame's share of a step, its ends on
    /// what holds them now (see <see cref="RopeActor.GetDrawnPositions"/>), so that motion stepped at a fixed rate
    /// looks smooth at any frame rate. The filter draws it in place of <see cref="Mesh"/>.
    /// </summary>
    public Mesh DrawMesh { get; } = new("Rope (drawn)");

    protected internal override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = Mesh;
        filter.DrawMesh = DrawMesh;
        var actor = GetComponent<RopeActor>();
        int pool = Math.Max(2, actor?.PoolSize ?? 2);
        // Room for the whole pool at once, so later updates never reallocate.
        Mesh.Reserve(pool * _sides, (pool - 1) * _sides * 6);
        DrawMesh.Reserve(pool * _sides, (pool - 1) * _sides * 6);
        _drawnPositions = new Vector3[pool];
        UpdateMesh();
    }

    protected internal override void OnAfterFrame() => UpdateMesh();

    /// <summary>Rewrites the shape from the rope's particles now, and the drawn tube for this frame.</summary>
    public void UpdateMesh()
    {
        var actor = GetComponent<RopeActor>();
        if (actor is null)
        {
            _shape.Write(null, default);
            _drawn.Write(null, default);
            return;
        }
        _shape.Write(actor, actor.Positions);
        int count = actor.ParticleCount;
        if (_drawnPositions.Length < count)
        {
            _drawnPositions = new Vector3[Math.Max(count, actor.PoolSize)];
        }
        actor.GetDrawnPositions(_drawnPositions, Runtime.Time.FixedStepFraction);
        _drawn.Write(actor, _drawnPositions.AsSpan(0, count));
    }
}
