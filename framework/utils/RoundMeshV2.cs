using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Template.Effects.Shaders;

/// <summary>
/// Feeds a mesh-bending shader every frame: on <see cref="Material"/> the vector "_Center" (the local position of
/// <see cref="Center"/>, w = 0), the float "_Power" and the float "_Offset", in that order. Without a centre or a
/// material there is nothing to feed; that is logged once as a warning.
/// </summary>
public sealed class RoundMeshV2 : Behaviour
{
    /// <summary>The transform whose local position is the bending centre.</summary>
    public Transform? Center;

    /// <summary>The material whose shader bends the mesh.</summary>
    public Material? Material;

    /// <summary>Strength of the bend.</summary>
    public float Power;

    /// <summary>Offset handed to the shader as "_Offset".</summary>
    public float Offset;

    private bool _warned;

    protected override void OnFrame()
    {
        if (Center is null || Material is null)
        {
            WarnOnce();
            return;
        }
        Material.SetVector("_Center", new Vector4(Center.LocalPosition, 0f));
        Material.SetFloat("_Power", Power);
        Material.SetFloat("_Offset", Offset);
    }

    private void WarnOnce()
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        Runtime.Log.Warning($"RoundMeshV2 on '{SceneObject.Name}' has no {(Center is null ? "Center" : "Material")}; it sets nothing");
    }
}
