using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Operations on transforms. "World" values are in scene space, "local" values relative to the parent; angles are degrees.</summary>
public static class ExtensionMethods
{
    /// <summary>Distance between the two world positions, world units.</summary>
    public static float GetDistanceTo(this Transform transform, Transform toTransform) =>
        StableMath.Distance(transform.Position, toTransform.Position);

    /// <summary>Unit vector from the world position towards the world point <paramref name="target"/>; a target at the position itself is refused.</summary>
    public static Vector3 GetDirectionTo(this Transform transform, Vector3 target)
    {
        Vector3 delta = target - transform.Position;
        float length = StableMath.Length(delta);
        if (!(length > 0f))
        {
            throw new ArgumentException(
                $"'{transform.SceneObject.Name}' has no direction to {target}: the point is its own position", nameof(target));
        }
        return delta / length;
    }

    /// <summary>Unit vector from the world position towards the other transform's world position; the same position is refused.</summary>
    public static Vector3 GetDirectionTo(this Transform transform, Transform toTransform) =>
        transform.GetDirectionTo(toTransform.Position);

    /// <summary>Makes each object a child of <paramref name="transform"/>, in array order, keeping its world placement.</summary>
    public static void AddChildren(this Transform transform, SceneObject[] children)
    {
        foreach (var child in children)
        {
            child.Transform.SetParent(transform, keepWorld: true);
        }
    }

    /// <summary>Makes each component's object a child of <paramref name="transform"/>, in array order, keeping its world placement.</summary>
    public static void AddChildren(this Transform transform, Component[] children)
    {
        foreach (var child in children)
        {
            child.Transform.SetParent(transform, keepWorld: true);
        }
    }

    /// <summary>
    /// Sets the world position of each direct child, in child order, to the origin; with <paramref name="recursive"/>
    /// each child's own children follow before the next child. The transform itself keeps its position.
    /// </summary>
    public static void ResetChildPositions(this Transform transform, bool recursive)
    {
        foreach (var child in transform.Children)
        {
            child.Position = Vector3.Zero;
            if (recursive)
            {
                child.ResetChildPositions(true);
            }
        }
    }

    /// <summary>
    /// Puts each direct child's object (and with <paramref name="recursive"/> every descendant's) on the layer named
    /// <paramref name="layerName"/>; the transform's own object keeps its layer. An unknown name is refused before
    /// any layer changes.
    /// </summary>
    public static void SetChildLayers(this Transform transform, string layerName, bool recursive)
    {
        int layer = transform.SceneObject.Scene.Runtime.Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            throw new ArgumentException($"no layer is named '{layerName}' (children of '{transform.SceneObject.Name}' keep their layers)", nameof(layerName));
        }
        SetChildLayers(transform, layer, recursive);
    }

    private static void SetChildLayers(Transform transform, int layer, bool recursive)
    {
        foreach (var child in transform.Children)
        {
            child.SceneObject.Layer = layer;
            if (recursive)
            {
                SetChildLayers(child, layer, true);
            }
        }
    }

    /// <summary>Adds <paramref name="value"/> to the world x.</summary>
    public static void AddX(this Transform transform, float value) => transform.Position += new Vector3(value, 0f, 0f);

    /// <summary>Adds <paramref name="value"/> to the world y.</summary>
    public static void AddY(this Transform transform, float value) => transform.Position += new Vector3(0f, value, 0f);

    /// <summary>Adds <paramref name="value"/> to the world z.</summary>
    public static void AddZ(this Transform transform, float value) => transform.Position += new Vector3(0f, 0f, value);

    public static void SetPositionX(this Transform transform, float value) => transform.Position = transform.Position with { X = value };

    public static void SetPositionY(this Transform transform, float value) => transform.Position = transform.Position with { Y = value };

    public static void SetPositionZ(this Transform transform, float value) => transform.Position = transform.Position with { Z = value };

    public static void SetLocalPositionX(this Transform trans, float value) => trans.LocalPosition = trans.LocalPosition with { X = value };

    public static void SetLocalPositionY(this Transform trans, float value) => trans.LocalPosition = trans.LocalPosition with { Y = value };

    public static void SetLocalPositionZ(this Transform trans, float value) => trans.LocalPosition = trans.LocalPosition with { Z = value };

    public static void SetScaleX(this Transform trans, float value) => trans.LocalScale = trans.LocalScale with { X = value };

    public static void SetScaleY(this Transform trans, float value) => trans.LocalScale = trans.LocalScale with { Y = value };

    public static void SetScaleZ(this Transform trans, float value) => trans.LocalScale = trans.LocalScale with { Z = value };

    /// <summary>Sets the world Euler angle about x, degrees, keeping the other two as the transform reports them.</summary>
    public static void SetEulerAnglesX(this Transform trans, float value) => trans.EulerAngles = trans.EulerAngles with { X = value };

    /// <summary>Sets the world Euler angle about y, degrees, keeping the other two as the transform reports them.</summary>
    public static void SetEulerAnglesY(this Transform trans, float value) => trans.EulerAngles = trans.EulerAngles with { Y = value };

    /// <summary>Sets the world Euler angle about z, degrees, keeping the other two as the transform reports them.</summary>
    public static void SetEulerAnglesZ(this Transform trans, float value) => trans.EulerAngles = trans.EulerAngles with { Z = value };

    /// <summary>World position to the origin; returns the transform.</summary>
    public static Transform ResetPos(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        return transform;
    }

    /// <summary>World rotation to the identity; returns the transform.</summary>
    public static Transform ResetRot(this Transform transform)
    {
        transform.Rotation = Quaternion.Identity;
        return transform;
    }

    /// <summary>Local scale to (1, 1, 1); returns the transform.</summary>
    public static Transform ResetScale(this Transform transform)
    {
        transform.LocalScale = Vector3.One;
        return transform;
    }

    /// <summary><see cref="ResetPos"/>, <see cref="ResetRot"/>, then <see cref="ResetScale"/>; returns the transform.</summary>
    public static Transform Reset(this Transform transform) => transform.ResetPos().ResetRot().ResetScale();

    /// <summary><see cref="ResetPos"/>, then <see cref="ResetRot"/>; returns the transform.</summary>
    public static Transform ResetPosRot(this Transform transform) => transform.ResetPos().ResetRot();
}
