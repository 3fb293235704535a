using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Keeps a tube mesh of the <see cref="RopeActor"/> on its object in that object's <see cref="MeshFilter"/> (one is
/// added if missing): the same <see cref="Rendering.Mesh"/> object from creation on, in the object's local space, and
/// beside it the tube as drawn (<see cref="DrawMesh"/>). Broken segments leave a gap. Triangles face outwards.
/// <para>
/// After every frame the renderer takes what each tube is to show (the particles, the broken segments, the object's
/// frame); a tube is written from that when it is read, through <see cref="Mesh"/>, <see cref="DrawMesh"/> or the
/// filter's, and not at all on frames nobody reads it (a headless run never draws the drawn tube; the shape is read
/// when a collider is built from it). What a reader gets is what writing it after the frame would have given.
/// </para>
/// </summary>
public sealed partial class RopeRenderer : Component
{
    private int _sides = 8;
    private int _drawnSides;
    private float _drawTolerance;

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

    /// <summary>
    /// Vertices around the drawn tube (<see cref="DrawMesh"/>), 3 to 64, or 0 (the default) for as many as
    /// <see cref="Sides"/>: a rope seen a few pixels thick looks as round with fewer.
    /// </summary>
    public int DrawnSides
    {
        get => _drawnSides;
        set => _drawnSides = value is 0 or (>= 3 and <= 64)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a drawn rope tube has 3 to 64 sides, or 0 for as many as its shape");
    }

    // The sides the drawn tube has: its own count, or the shape's.
    private int SidesDrawn => _drawnSides > 0 ? _drawnSides : _sides;

    /// <summary>
    /// How far, in world units, the drawn tube (<see cref="DrawMesh"/>) may stray from the rope's particles: where the rope
    /// runs straighter than that, particles between two rings are left out of the drawn tube (a ring at least every 16
    /// particles, and always at the ends and on both sides of a broken segment). 0, the default, draws a ring at every
    /// particle. The shape (<see cref="Mesh"/>) always has a ring at every particle.
    /// </summary>
    public float DrawTolerance
    {
        get => _drawTolerance;
        set => _drawTolerance = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rope tube's draw tolerance is a distance of 0 or more");
    }

    private readonly Mesh _shapeMesh = new("Rope");
    private readonly Mesh _drawMesh = new("Rope (drawn)");
    private readonly Tube _shape;
    private readonly Tube _drawn;
    private readonly Action<Mesh> _bringUpToDate;
    private MeshFilter? _filter;

    public RopeRenderer()
    {
        _shape = new Tube(this, _shapeMesh, simplified: false);
        _drawn = new Tube(this, _drawMesh, simplified: true);
        _bringUpToDate = BringUpToDate;
    }

    /// <summary>
    /// The tube mesh at the rope's simulated particles as of the end of the last frame, created with the renderer and
    /// kept for its lifetime: the rope's shape, for colliders and queries. Reading it writes what changed since.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            _shape.Flush();
            return _shapeMesh;
        }
    }

    /// <summary>
    /// The tube as drawn this frame: between the rope's last two steps by the frame's share of a step, its ends on
    /// what holds them now (see <see cref="RopeActor.GetDrawnPositions"/>), so that motion stepped at a fixed rate
    /// looks smooth at any frame rate, with the rings <see cref="DrawTolerance"/> lets it leave out left out. The filter
    /// draws it in place of <see cref="Mesh"/>. Reading it writes what changed since the end of the last frame.
    /// </summary>
    public Mesh DrawMesh
    {
        get
        {
            _drawn.Flush();
            return _drawMesh;
        }
    }

    protected internal override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        _filter = filter;
        filter.Mesh = _shapeMesh;
        filter.DrawMesh = _drawMesh;
        filter.BeforeRead = _bringUpToDate;
        var actor = GetComponent<RopeActor>();
        int pool = Math.Max(2, actor?.PoolSize ?? 2);
        // Room for the whole pool at once, so later updates never reallocate.
        _shapeMesh.Reserve(pool * _sides, (pool - 1) * _sides * 6);
        _drawMesh.Reserve(pool * SidesDrawn, (pool - 1) * SidesDrawn * 6);
        _shape.Reserve(pool);
        _drawn.Reserve(pool);
        UpdateMesh();
    }

    protected internal override void OnAfterFrame() => Capture();

    protected internal override void OnDestroyed()
    {
        // The meshes stay with the filter as last written; nothing is left to write them.
        _shape.Flush();
        _drawn.Flush();
        if (_filter is { } filter && filter.BeforeRead == _bringUpToDate)
        {
            filter.BeforeRead = null;
        }
        base.OnDestroyed();
    }

    /// <summary>Rewrites the shape from the rope's particles now, and the drawn tube for this frame.</summary>
    public void UpdateMesh()
    {
        Capture();
        _shape.Flush();
        _drawn.Flush();
    }

    /// <summary>Takes what both tubes are to show now; each is written when next read.</summary>
    private void Capture()
    {
        var actor = GetComponent<RopeActor>();
        var toLocal = Transform.WorldToLocal;
        var toLocalRotation = Quaternion.Conjugate(Transform.Rotation);
        if (actor is null)
        {
            _shape.Capture(null, 0, toLocal, toLocalRotation);
            _drawn.Capture(null, 0, toLocal, toLocalRotation);
            return;
        }
        int count = actor.ParticleCount;
        actor.Positions.CopyTo(_shape.PositionsFor(count));
        _shape.Capture(actor, count, toLocal, toLocalRotation);
        actor.GetDrawnPositions(_drawn.PositionsFor(count), Runtime.Time.FixedStepFraction);
        _drawn.Capture(actor, count, toLocal, toLocalRotation);
    }

    // The filter hands out one of the two tubes: it is written first if it is behind.
    private void BringUpToDate(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _shapeMesh))
        {
            _shape.Flush();
        }
        else if (ReferenceEquals(mesh, _drawMesh))
        {
            _drawn.Flush();
        }
    }
}
