using System.Numerics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>Shortcuts for building UI trees in code: objects on the "UI" layer with a rect transform.</summary>
public static class UiObjects
{
    /// <summary>A scene object holding an enabled root canvas.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sceneObject = scene.CreateObject(name);
        sceneObject.Layer = LayerOf(scene);
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A child of <paramref name="parent"/> with a rect transform: anchored at <paramref name="anchor"/> (a fraction of
    /// the parent's rectangle), the pivot in the middle, placed at <paramref name="position"/> from the anchor with
    /// <paramref name="size"/> (canvas units).
    /// </summary>
    public static RectTransform CreateElement(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = parent.Scene.CreateObject(name, parent);
        sceneObject.Layer = LayerOf(parent.Scene);
        var rect = sceneObject.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>Adds a graphic of type <typeparamref name="T"/> to a new element, as <see cref="CreateElement"/> places it.</summary>
    public static T Create<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var rect = CreateElement(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<T>();
    }

    private static int LayerOf(Scene scene)
    {
        int layer = scene.Runtime.Layers.NameToLayer("UI");
        return layer < 0 ? LayerTable.Default : layer;
    }
}
