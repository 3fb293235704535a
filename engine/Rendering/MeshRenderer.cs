using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a material. <see cref="SharedMaterial"/> may be shared
/// by many renderers; reading <see cref="Material"/> gives this renderer its own copy, made on first access.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _sharedMaterial;
    private Material? _instance;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access, then kept.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                _instance = _sharedMaterial is null ? new Material() : new Material(_sharedMaterial);
            }
            return _instance;
        }
        set
        {
            _instance = value;
        }
    }

    /// <summary>Whether the renderer draws shadows (as the quality setting allows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The merged static mesh that draws this renderer, or null when it is drawn on its own.</summary>
    internal MergedGroup? MergedGroup { get; set; }

    /// <summary>
    /// The mesh filter on this renderer's object, or null: found once and kept while it stays on the object (the draw
    /// list asks every frame for every renderer).
    /// </summary>
    internal MeshFilter? Filter
    {
        get
        {
            if (_filter is not { IsAlive: true } || !ReferenceEquals(_filter.SceneObject, SceneObject))
            {
                _filter = SceneObject.GetComponent<MeshFilter>();
            }
            return _filter;
        }
    }

    private MeshFilter? _filter;
}
