using System.Numerics;
using System.Runtime.InteropServices;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// The frame's drawing, worked out from the scene without a window: every enabled camera on an active object
/// becomes a <see cref="CameraView"/>; views that draw into a render texture come first, then the window's, each
/// group in ascending <see cref="Camera.Depth"/> (ties in scene order). Renderers with a mesh and a material on
/// active objects are sorted into each camera's lists by its culling mask. Renderers under a
/// <see cref="StaticGeometry"/> mark are merged per equal material and layer into one item each, for as long as
/// nothing in them changes, and drawn before the other opaque items of their queue. The window's renderer draws this list; tests read it. Rebuilding reuses its storage, so
/// a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    // Cached delegates: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<CameraView> ViewComparer = CompareViews;

    private readonly List<CameraView> _views = [];
    private readonly List<CameraView> _spare = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<StaticGeometry> _markers = [];
    private readonly StaticBatch _static = new();
    private readonly List<DrawItem> _sorted = [];
    private readonly ItemOrder _itemOrder = new();
    private readonly Comparison<int> _compareOrder;
    private int[] _order = [];

    public DrawList()
    {
        _compareOrder = _itemOrder.Compare;
    }

    /// <summary>The views of the last build, in drawing order.</summary>
    public IReadOnlyList<CameraView> Views => _views;

    /// <summary>
    /// How far, in pixels of the camera's picture, a mesh drawn in a simpler form (<see cref="Mesh.SimplerForms"/>) may
    /// stray from the shape it stands for (1 by default: its outline then stays within about half a pixel): renderers
    /// seen small enough are listed with the simplest form that stays within it. 0 lists every mesh in its full form.
    /// Merged static meshes keep their full forms.
    /// </summary>
    public float DetailTolerance
    {
        get => _detailTolerance;
        set => _detailTolerance = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the detail tolerance is a number of pixels, 0 or more");
    }

    private float _detailTolerance = 1f;

    /// <summary>Shadow setting the last build followed.</summary>
    public ShadowQuality Shadows { get; private set; }

    /// <summary>
    /// Rises whenever the merged static meshes change (merged afresh, or a group put back to drawing mesh by mesh):
    /// while it stays, a camera that stays sees its static items exactly as before.
    /// </summary>
    public int StaticVersion => _static.Version;

    /// <summary>Merged static meshes the last build drew instead of their renderers.</summary>
    public int MergedMeshes { get; private set; }

    /// <summary>Renderers the last build's merged meshes stand for.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>
    /// Merged groups of this scene put back to drawing mesh by mesh because one of their objects changed after it was
    /// merged (which means it was marked static wrongly); 0 when the marks tell the truth.
    /// </summary>
    public int DissolvedGroups => _static.DissolvedGroups;

    /// <summary>Adds the renderers that merged static meshes draw now to <paramref name="renderers"/>.</summary>
    public void CollectMergedRenderers(List<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        foreach (var group in _static.Groups)
        {
            if (group.IsMerged)
            {
                foreach (var member in group.Members)
                {
                    renderers.Add(member.Renderer);
                }
            }
        }
    }

    /// <summary>Works the draw list out afresh from <paramref name="scene"/> and its runtime's quality settings.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var view in _views)
        {
            view.Clear();
            _spare.Add(view);
        }
        _views.Clear();
        _renderers.Clear();
        _shadows.Clear();
        _particles.Clear();
        _cameras.Clear();
        _markers.Clear();
        Shadows = QualitySettings.Of(scene.Runtime).Shadows;

        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
        _static.Update(scene, _markers);
        MergedMeshes = 0;
        MergedRenderers = 0;
        var groups = _static.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].IsMerged)
            {
                MergedMeshes++;
                MergedRenderers += groups[i].Members.Count;
            }
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            var view = _spare.Count > 0 ? Pop(_spare) : new CameraView();
            var camera = _cameras[i];
            view.Camera = camera;
            view.Target = camera.TargetTexture;
            view.View = camera.ViewMatrix;
            view.Projection = camera.ProjectionMatrix;
            view.SceneIndex = i;
            Fill(view);
            _views.Add(view);
        }
        _views.Sort(ViewComparer);
    }

    private void Collect(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || !sceneObject.IsAlive)
        {
            return;
        }
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || !component.IsAlive)
            {
                continue;
            }
            switch (component)
            {
                case MeshRenderer renderer:
                    _renderers.Add(renderer);
                    break;
                case Camera camera:
                    _cameras.Add(camera);
                    break;
                case BlobShadow shadow:
                    _shadows.Add(shadow);
                    break;
                case ParticleEffect effect when effect.ParticleCount > 0:
                    _particles.Add(effect);
                    break;
                case StaticGeometry marker:
                    _markers.Add(marker);
                    break;
            }
        }
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject);
        }
    }

    private void Fill(CameraView view)
    {
        var camera = view.Camera;
        var mask = camera.CullingMask;
        Vector3 eye = camera.Transform.Position;
        // Pixels of the picture per world unit: at any depth for an orthographic camera, at unit depth for a perspective one.
        float pixelsPerUnit = MathF.Abs(view.Projection.M22) * camera.PixelHeight * 0.5f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!mask.Contains(renderer.SceneObject.Layer) || _static.Covers(renderer))
            {
                continue;
            }
            var filter = renderer.Filter;
            var mesh = filter?.DrawMesh ?? filter?.Mesh;
            var material = renderer.SharedMaterial;
            if (mesh is null || material is null || mesh.IndexCount == 0)
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorld;
            var (min, max) = mesh.Bounds();
            Vector3 centre = StableMath.TransformPoint((min + max) * 0.5f, world);
            if (mesh.SimplerForms.Length > 0 && _detailTolerance > 0f)
            {
                mesh = Simplest(mesh, world, centre, view, pixelsPerUnit);
            }
            var blend = material.ResolveBlend();
            var item = new DrawItem(renderer, mesh, material, world, blend, StableMath.Distance(eye, centre), i);
            (blend.IsTransparent ? view.Transparent : view.Opaque).Add(item);
        }
        var groups = _static.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.IsMerged || !mask.Contains(group.Layer))
            {
                continue;
            }
            // Merged meshes are opaque and already in world space.
            var item = new DrawItem(group.Renderer, group.Mesh!, group.Material, Matrix4x4.Identity, group.Material.ResolveBlend(), StableMath.Distance(eye, group.Centre), _renderers.Count + g, group.Members.Count, IsStatic: true);
            view.Opaque.Add(item);
        }
        Sort(view.Opaque, transparent: false);
        Sort(view.Transparent, transparent: true);
        if (Shadows != ShadowQuality.None)
        {
            for (int i = 0; i < _shadows.Count; i++)
            {
                if (mask.Contains(_shadows[i].SceneObject.Layer))
                {
                    view.Shadows.Add(_shadows[i]);
                }
            }
        }
        for (int i = 0; i < _particles.Count; i++)
        {
            if (mask.Contains(_particles[i].SceneObject.Layer))
            {
                view.Particles.Add(_particles[i]);
            }
        }
    }

    /// <summary>
    /// The simplest form of <paramref name="mesh"/> that strays at most <see cref="DetailTolerance"/> pixels from it, placed
    /// by <paramref name="world"/> around <paramref name="centre"/> in <paramref name="view"/>: a mesh unit is taken as
    /// long as the placement's longest axis makes it, which never lets a form stray further than allowed.
    /// </summary>
    private Mesh Simplest(Mesh mesh, in Matrix4x4 world, Vector3 centre, CameraView view, float pixelsPerUnit)
    {
        float scale = MathF.Max(
            MathF.Max(StableMath.Length(new Vector3(world.M11, world.M12, world.M13)), StableMath.Length(new Vector3(world.M21, world.M22, world.M23))),
            StableMath.Length(new Vector3(world.M31, world.M32, world.M33)));
        float pixels = pixelsPerUnit * scale;
        if (!view.Camera.Orthographic)
        {
            // Seen in perspective, things shrink with their depth in front of the camera.
            float depth = -StableMath.TransformPoint(centre, view.View).Z;
            if (!(depth > 0f))
            {
                return mesh;
            }
            pixels /= depth;
        }
        return pixels > 0f && float.IsFinite(pixels) ? mesh.SimplestWithin(_detailTolerance / pixels) : mesh;
    }

    /// <summary>
    /// Sorts <paramref name="items"/> by <see cref="CompareOpaque"/> or <see cref="CompareTransparent"/>: their
    /// positions are sorted and the items put in that order once, since moving the items themselves while sorting
    /// copies far more.
    /// </summary>
    private void Sort(List<DrawItem> items, bool transparent)
    {
        int count = items.Count;
        if (count < 2)
        {
            return;
        }
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
        }
        var order = _order.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }
        _itemOrder.Items = items;
        _itemOrder.Transparent = transparent;
        order.Sort(_compareOrder);
        _sorted.Clear();
        var span = CollectionsMarshal.AsSpan(items);
        foreach (int i in order)
        {
            _sorted.Add(span[i]);
        }
        items.Clear();
        items.AddRange(_sorted);
    }

    private static CameraView Pop(List<CameraView> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    private static int CompareViews(CameraView x, CameraView y)
    {
        int targetX = x.Target is null ? 1 : 0;
        int targetY = y.Target is null ? 1 : 0;
        if (targetX != targetY)
        {
            return targetX.CompareTo(targetY);
        }
        int depth = x.Camera.Depth.CompareTo(y.Camera.Depth);
        return depth != 0 ? depth : x.SceneIndex.CompareTo(y.SceneIndex);
    }

    // Kept for the list's life, its comparison as a delegate made once: sorting with a comparer object wraps it in a
    // new delegate on every call.
    private sealed class ItemOrder
    {
        public List<DrawItem> Items { get; set; } = [];

        public bool Transparent { get; set; }

        public int Compare(int x, int y)
        {
            var span = CollectionsMarshal.AsSpan(Items);
            return Transparent ? CompareTransparent(span[x], span[y]) : CompareOpaque(span[x], span[y]);
        }
    }

    private static int CompareOpaque(in DrawItem x, in DrawItem y)
    {
        int queue = x.Blend.Queue.CompareTo(y.Blend.Queue);
        if (queue != 0)
        {
            return queue;
        }
        // Static geometry first: a window may keep it drawn from frame to frame and draw only the rest over it.
        if (x.IsStatic != y.IsStatic)
        {
            return x.IsStatic ? -1 : 1;
        }
        int near = x.Distance.CompareTo(y.Distance);
        return near != 0 ? near : x.Sequence.CompareTo(y.Sequence);
    }

    private static int CompareTransparent(in DrawItem x, in DrawItem y)
    {
        int queue = x.Blend.Queue.CompareTo(y.Blend.Queue);
        if (queue != 0)
        {
            return queue;
        }
        int far = y.Distance.CompareTo(x.Distance);
        return far != 0 ? far : x.Sequence.CompareTo(y.Sequence);
    }
}
