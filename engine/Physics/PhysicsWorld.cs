using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Jitter2.Collision;

namespace Cordon.Engine.Physics;

/// <summary>
/// The physics of one runtime: the enabled colliders as proxies of a Jitter2 dynamic tree, queries against them
/// (ray and sphere casts, overlaps, box queries), trigger contacts and rigid bodies.
/// <para>
/// Each fixed step (<see cref="FramePhase.Physics"/>) it refreshes the colliders from their transforms, steps the
/// rigid bodies and delivers the trigger contacts that began. Queries outside the physics phase refresh the colliders
/// once, at the first query of the frame (or of the fixed step); an object moved after that is seen by queries from
/// the next refresh on. Enabling a collider or assigning a mesh takes effect at once. At the end of the frame
/// destroyed colliders are dropped; everything is dropped when the scene unloads.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem
{
    private readonly DynamicTree _tree = new(static (_, _) => false);
    private readonly List<Collider> _colliders = [];
    private int _nextId = 1;
    private long _stampFrame = -1;
    private double _stampFixedTime = -1;
    private bool _stampInFixedStep;

    private PhysicsWorld(GameRuntime runtime)
        : base(runtime)
    {
        WarmTree();
    }

    // The tree keeps the nodes it frees on a stack that grows when a collider is re-inserted during play. Filling the
    // tree with placeholders and emptying it again now gives that stack its room at once, so that updating colliders
    // later allocates nothing.
    private void WarmTree()
    {
        var placeholders = new TreePlaceholder[16];
        for (int i = 0; i < placeholders.Length; i++)
        {
            placeholders[i] = new TreePlaceholder();
            _tree.AddProxy(placeholders[i], false);
        }
        foreach (var placeholder in placeholders)
        {
            _tree.RemoveProxy(placeholder);
        }
    }

    private sealed class TreePlaceholder : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public Jitter2.LinearMath.JVector Velocity => Jitter2.LinearMath.JVector.Zero;

        public Jitter2.LinearMath.JBoundingBox WorldBoundingBox => new(Vector3.Zero, Vector3.One);
    }

    /// <summary>The physics world of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new PhysicsWorld(r));
    }

    public override FramePhase Phases => FramePhase.Physics | FramePhase.EndOfFrame;

    /// <summary>Whether queries with <see cref="QueryTriggers.UseDefault"/> report triggers. True by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of registered (enabled, active, not destroyed) colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The registered colliders, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.Physics)
        {
            RefreshAll();
            StepBodies(Runtime.Time.FixedDeltaTime);
            CheckTriggers();
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            DropDestroyed();
        }
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            Detach(_colliders[i]);
        }
        _colliders.Clear();
        ClearTriggerPairs();
        ClearBodies();
    }

    /// <summary>Refreshes every collider whose transform or shape changed since the last refresh.</summary>
    public void RefreshAll()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.Refresh())
            {
                UpdateProxy(collider);
                OnSolidRefreshed(collider);
            }
        }
        var time = Runtime.Time;
        _stampFrame = time.FrameCount;
        _stampFixedTime = time.FixedTime;
        _stampInFixedStep = time.InFixedStep;
    }

    /// <summary>Refreshes unless that already happened in this frame (after its fixed steps) or in this fixed step.</summary>
    internal void EnsureFresh()
    {
        var time = Runtime.Time;
        if (_stampFrame == time.FrameCount && _stampFixedTime == time.FixedTime && _stampInFixedStep == time.InFixedStep)
        {
            return;
        }
        RefreshAll();
    }

    internal void Register(Collider collider)
    {
        if (collider.World == this)
        {
            return;
        }
        if (collider.IsDestroyed || collider.DestroyRequested && !collider.SceneObject.IsAlive)
        {
            return;
        }
        collider.World = this;
        collider.Id = _nextId++;
        collider.Proxy ??= new ColliderProxy(collider);
        collider.Refresh(force: true);
        collider.Proxy.CopyBounds();
        _tree.AddProxy(collider.Proxy, false);
        _colliders.Add(collider);
        AddSolid(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }
        _colliders.Remove(collider);
        Detach(collider);
    }

    private void Detach(Collider collider)
    {
        if (collider.Proxy is not null && collider.World == this)
        {
            _tree.RemoveProxy(collider.Proxy);
        }
        RemoveSolid(collider);
        collider.World = null;
        ForgetTriggerPairs(collider);
    }

    internal void OnMeshAssigned(MeshCollider collider)
    {
        collider.Refresh();
        UpdateProxy(collider);
    }

    /// <summary>The collider's world shape changed outside a refresh (a mover moved itself).</summary>
    internal void UpdateProxy(Collider collider)
    {
        if (collider.Proxy is null || collider.World != this)
        {
            return;
        }
        collider.Proxy.CopyBounds();
        _tree.Update(collider.Proxy);
    }

    private void DropDestroyed()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var collider = _colliders[i];
            if (collider.IsDestroyed || !collider.IsActiveAndEnabled)
            {
                _colliders.RemoveAt(i);
                Detach(collider);
            }
        }
        DropDestroyedBodies();
    }

    /// <summary>
    /// Hands to <paramref name="sink"/> every registered collider on a layer of <paramref name="mask"/> whose shape
    /// overlaps the world-space box [<paramref name="min"/>, <paramref name="max"/>] (touching counts), each once, in
    /// no particular order. Allocates nothing.
    /// </summary>
    public void QueryBox<TSink>(Vector3 min, Vector3 max, LayerMask mask, ref TSink sink, QueryTriggers triggers = QueryTriggers.UseDefault)
        where TSink : struct, IColliderSink
    {
        EnsureFresh();
        var boxSink = new BoxSink<TSink>(sink, min, max, mask, HitsTriggers(triggers), exact: true);
        var box = new Jitter2.LinearMath.JBoundingBox(min, max);
        _tree.Query(ref boxSink, box);
        sink = boxSink.Sink;
    }

    /// <summary>
    /// Like <see cref="QueryBox{TSink}"/> but tests only the colliders' world bounds (<see cref="Collider.BoundsMin"/>,
    /// <see cref="Collider.BoundsMax"/>), for callers that test the shapes themselves.
    /// </summary>
    public void QueryBounds<TSink>(Vector3 min, Vector3 max, LayerMask mask, ref TSink sink, QueryTriggers triggers = QueryTriggers.UseDefault)
        where TSink : struct, IColliderSink
    {
        EnsureFresh();
        var boxSink = new BoxSink<TSink>(sink, min, max, mask, HitsTriggers(triggers), exact: false);
        var box = new Jitter2.LinearMath.JBoundingBox(min, max);
        _tree.Query(ref boxSink, box);
        sink = boxSink.Sink;
    }

    internal bool HitsTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => QueriesHitTriggers,
    };

    private struct BoxSink<TSink>(TSink sink, Vector3 min, Vector3 max, LayerMask mask, bool triggers, bool exact) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
        where TSink : struct, IColliderSink
    {
        public TSink Sink = sink;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy proxy)
            {
                return;
            }
            var collider = proxy.Owner;
            if ((collider.IsTrigger && !triggers) || !mask.Contains(collider.Layer) || !collider.BoundsOverlap(min, max))
            {
                return;
            }
            if (exact && !collider.OverlapsBox(min, max))
            {
                return;
            }
            Sink.Add(collider);
        }
    }
}
