using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace _Project.Scripts.Ui;

/// <summary>
/// The object template "HandCursor" that a level includes to get the hand cursor: a root with the
/// <see cref="HandCursorSwitch"/>, and below it a screen-space overlay canvas drawn above every other canvas that
/// carries the <see cref="CursorHandler"/> and the <see cref="Cursor"/> object (pivot at the fingertip) with the hand
/// and the ring. None of its pictures takes UI ray casts, so it never blocks a press meant for the UI below.
/// </summary>
public static class HandCursorTemplate
{
    /// <summary>Name of the object template.</summary>
    public const string Name = "HandCursor";

    /// <summary>Sorting order of the cursor's canvas: above every other canvas.</summary>
    public const int SortingOrder = 10_000;

    /// <summary>Size of the ring at rest, canvas units.</summary>
    public static readonly Vector2 RingSize = new(96f, 96f);

    private const float OutlineWidth = 5f;
    private static readonly Color OutlineColor = new(0.12f, 0.12f, 0.14f, 0.9f);

    /// <summary>Registers the template on <paramref name="runtime"/> (replacing an earlier one of that name).</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(Name, Build);
    }

    /// <summary>Builds the hand cursor under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var scene = root.Scene;
        int uiLayer = scene.Runtime.Layers.NameToLayer("UI");
        root.Layer = uiLayer < 0 ? LayerTable.Default : uiLayer;
        var toggle = root.AddComponent<HandCursorSwitch>();

        var canvasObject = scene.CreateObject("CursorCanvas", root);
        canvasObject.Layer = root.Layer;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var handler = canvasObject.AddComponent<CursorHandler>();

        var middle = new Vector2(0.5f, 0.5f);
        var cursorRect = UiObjects.CreateElement(canvasObject, "Cursor", middle, Vector2.Zero, Vector2.Zero);
        var cursor = cursorRect.SceneObject.AddComponent<Cursor>();

        // The hand points up; its fingertip is the cursor's pivot. A dark outline behind the white shapes keeps it
        // visible on light backgrounds.
        var hand = UiObjects.CreateElement(cursorRect.SceneObject, "Hand", middle, Vector2.Zero, Vector2.Zero);
        foreach (bool outline in (ReadOnlySpan<bool>)[true, false])
        {
            var grow = outline ? new Vector2(OutlineWidth * 2f) : Vector2.Zero;
            var color = outline ? OutlineColor : Color.White;
            string suffix = outline ? "Outline" : "";
            AddPicture(hand.SceneObject, "Finger" + suffix, new Vector2(0f, -48f), new Vector2(34f, 104f) + grow, color);
            AddPicture(hand.SceneObject, "Palm" + suffix, new Vector2(26f, -130f), new Vector2(104f, 110f) + grow, color);
            AddPicture(hand.SceneObject, "Thumb" + suffix, new Vector2(-34f, -116f), new Vector2(30f, 66f) + grow, color);
        }

        var ring = UiObjects.CreateImage(cursorRect.SceneObject, "Ring", middle, Vector2.Zero, RingSize, new Color(1f, 1f, 1f, Cursor.ReleasedRingAlpha), Sprite.Ring, raycastTarget: false);

        cursor.Hand = hand.SceneObject;
        cursor.Ring = ring.SceneObject;
        handler.Cursor = cursor;
        toggle.CursorCanvas = canvasObject;
    }

    private static void AddPicture(SceneObject parent, string name, Vector2 position, Vector2 size, Color color) =>
        UiObjects.CreateImage(parent, name, new Vector2(0.5f, 0.5f), position, size, color, Sprite.Rounded, raycastTarget: false);
}
