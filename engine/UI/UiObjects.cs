using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>Shortcuts for building UI trees in code: objects on the "UI" layer with a rect transform.</summary>
public static class UiObjects
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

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

    /// <summary>A child of <paramref name="parent"/> holding an enabled root canvas drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas CreateCanvas(SceneObject parent, string name, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = parent.Scene.CreateObject(name, parent);
        sceneObject.Layer = LayerOf(parent.Scene);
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

    /// <summary>
    /// An image of <paramref name="color"/> (a plain rectangle without <paramref name="sprite"/>), placed as
    /// <see cref="CreateElement"/> places it; it takes presses unless <paramref name="raycastTarget"/> is false.
    /// </summary>
    public static Image CreateImage(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, bool raycastTarget = true)
    {
        var image = Create<Image>(parent, name, anchor, position, size);
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A text that lets presses through to what lies under it: <paramref name="value"/> at
    /// <paramref name="fontSize"/> (canvas units), aligned by <paramref name="alignment"/> in its rectangle, broken
    /// between words only when <paramref name="wrapLines"/> is on.
    /// </summary>
    public static Text CreateLabel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool wrapLines = true)
    {
        var text = Create<Text>(parent, name, anchor, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.WrapLines = wrapLines;
        return text;
    }

    /// <summary>
    /// A rounded face of <paramref name="color"/> with a white centred <paramref name="label"/>, calling
    /// <paramref name="onPress"/> when pressed; the button sits on the face's object.
    /// </summary>
    public static Button CreateButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize, Action onPress)
    {
        ArgumentNullException.ThrowIfNull(onPress);
        var face = CreateImage(parent, name, anchor, position, size, color, Sprite.Rounded);
        CreateLabel(face.SceneObject, "Label", Middle, Vector2.Zero, size, label, fontSize, Color.White);
        var button = face.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onPress);
        return button;
    }

    private static int LayerOf(Scene scene)
    {
        int layer = scene.Runtime.Layers.NameToLayer("UI");
        return layer < 0 ? LayerTable.Default : layer;
    }
}
