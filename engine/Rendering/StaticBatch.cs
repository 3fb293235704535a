using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>
/// The merged meshes of a scene's <see cref="StaticGeometry"/>: one <see cref="MergedGroup"/> per equal material
/// and layer (split where a mesh would pass the renderer's vertex limit), built when the set of marked objects
/// changes and checked against the scene on every build of the draw list.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Vertices a merged mesh may hold: the renderer draws meshes with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly List<StaticGeometry> _markers = [];
    private readonly List<MergedGroup> _groups = [];
    private Scene? _scene;

    public IReadOnlyList<MergedGroup> Groups => _groups;

    /// <summary>Rises with every change of what is merged: a rebuild, or a group put back to drawing one by one.</summary>
    public int Version { get; private set; }

    /// <summary>Groups put back to drawing one by one since the scene was merged, because something in them changed.</summary>
    public int DissolvedGroups { get; private set; }

    /// <summary>Brings the batch in line with <paramref name="markers"/> (this build's marked objects, in scene order).</summary>
    public void Update(Scene scene, List<StaticGeometry> markers)
    {
        if (!ReferenceEquals(scene, _scene) || !SameMarkers(markers))
        {
            Rebuild(scene, markers);
            return;
        }
        for (int i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            if (group.IsMerged && group.FindChange() is { } changed)
            {
                group.Dissolve();
                DissolvedGroups++;
                Version++;
                scene.Runtime.Log.Warning($"'{changed.SceneObject.Name}' was merged as static geometry but has changed since; its group of {group.Members.Count} is drawn mesh by mesh from now on");
            }
        }
    }

    /// <summary>True when <paramref name="renderer"/> is drawn as part of a merged mesh of this batch.</summary>
    public bool Covers(MeshRenderer renderer) => renderer.MergedGroup is { IsMerged: true } group && ReferenceEquals(group.Batch, this);

    private bool SameMarkers(List<StaticGeometry> markers)
    {
        if (markers.Count != _markers.Count)
        {
            return false;
        }
        for (int i = 0; i < markers.Count; i++)
        {
            if (!ReferenceEquals(markers[i], _markers[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Rebuild(Scene scene, List<StaticGeometry> markers)
    {
        Version++;
        foreach (var group in _groups)
        {
            group.Dissolve();
        }
        _groups.Clear();
        _markers.Clear();
        _markers.AddRange(markers);
        if (!ReferenceEquals(scene, _scene))
        {
            DissolvedGroups = 0;
        }
        _scene = scene;

        foreach (var marker in markers)
        {
            Gather(marker.SceneObject);
        }
        // A group of one is merged too (a world-space copy of its mesh): drawn in the same one draw, it is watched for
        // changes like the rest, so a window may keep it drawn with the other static geometry.
        foreach (var group in _groups)
        {
            group.Merge();
        }
    }

    private void Place(MeshRenderer renderer)
    {
        var member = new MergedGroup.Member(renderer);
        foreach (var group in _groups)
        {
            if (group.Accepts(member))
            {
                group.Add(member);
                return;
            }
        }
        var fresh = new MergedGroup(this, member.Material, member.Layer);
        _groups.Add(fresh);
        fresh.Add(member);
    }

    // Renderers that can be merged, under an object marked static; one marked twice (itself and an ancestor) is placed once.
    private void Gather(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || !sceneObject.IsAlive)
        {
            return;
        }
        if (sceneObject.GetComponent<MeshRenderer>() is { } renderer && CanMerge(renderer))
        {
            Place(renderer);
        }
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Gather(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// A renderer merges when it draws a plain opaque material (colours only: anything else may be read per object by
    /// the shader) and a mesh that brings its normals, fits a merged mesh and is not a moving copy, and no other
    /// group has it already.
    /// </summary>
    private static bool CanMerge(MeshRenderer renderer)
    {
        if (!renderer.Enabled || !renderer.IsAlive || renderer.MergedGroup is not null)
        {
            return false;
        }
        var filter = renderer.SceneObject.GetComponent<MeshFilter>();
        if (filter is null || filter.DrawMesh is not null || filter.Mesh is not { } mesh)
        {
            return false;
        }
        if (mesh.IndexCount == 0 || mesh.VertexCount > MaxVertices || mesh.Normals.Length < mesh.VertexCount)
        {
            return false;
        }
        return renderer.SharedMaterial is { IsPlainColour: true } material && !material.ResolveBlend().IsTransparent;
    }
}
