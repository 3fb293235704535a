using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units (y up). The anchors
/// (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's rectangle; the pivot is a
/// fraction of this element's own rectangle; <see cref="AnchoredPosition"/> places the pivot relative to the
/// anchor point; <see cref="SizeDelta"/> is the size relative to the anchors (the size itself when both anchors
/// coincide). The object's transform adds its local scale (about the pivot) and its rotation about z.
/// The layout is computed on request from the current values, so it never lags behind a change.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = Half;

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of this rectangle that <see cref="AnchoredPosition"/> places, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size relative to the anchors, canvas units: the size minus the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors stretched over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this element is laid out on (the root canvas above it), or null when there is none.</summary>
    public Canvas? Canvas => FindRootCanvas(SceneObject);

    /// <summary>This element's rectangle in its own canvas units, relative to its pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Resolve(out UiRect rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>, canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis (0: horizontal, 1: vertical) by adjusting <see cref="SizeDelta"/>.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ResolveParent(out UiRect parent, out _);
        Vector2 delta = SizeDelta;
        if (axis == 0)
        {
            delta.X = size - (AnchorMax.X - AnchorMin.X) * parent.Width;
        }
        else
        {
            delta.Y = size - (AnchorMax.Y - AnchorMin.Y) * parent.Height;
        }
        SizeDelta = delta;
    }

    /// <summary>Maps this element's canvas units around its pivot (y up) to screen pixels (top-left origin, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Resolve(out _, out Matrix3x2 toScreen);
            return toScreen;
        }
    }

    /// <summary>The pivot's position in screen pixels (top-left origin, y down). Setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 ScreenPosition
    {
        get => LocalToScreen.Translation;
        set
        {
            if (IsDrivenByCanvas)
            {
                return;
            }
            ResolveParent(out UiRect parent, out Matrix3x2 parentToScreen);
            if (!StableMath.Invert(parentToScreen, out Matrix3x2 screenToParent))
            {
                return;
            }
            Vector2 wanted = StableMath.TransformPoint(value, screenToParent);
            Layout(parent, out Vector2 pivotInParent, out _);
            AnchoredPosition += wanted - pivotInParent;
        }
    }

    /// <summary>The four corners of <see cref="Rect"/> on screen, pixels: lower-left, upper-left, upper-right, lower-right (in canvas terms).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("room for four corners is needed", nameof(corners));
        }
        Matrix3x2 toScreen = LocalToScreen;
        UiRect rect = Rect;
        corners[0] = StableMath.TransformPoint(new Vector2(rect.X, rect.Y), toScreen);
        corners[1] = StableMath.TransformPoint(new Vector2(rect.X, rect.YMax), toScreen);
        corners[2] = StableMath.TransformPoint(new Vector2(rect.XMax, rect.YMax), toScreen);
        corners[3] = StableMath.TransformPoint(new Vector2(rect.XMax, rect.Y), toScreen);
    }

    /// <summary>The smallest screen rectangle (pixels, top-left origin, y down) holding this element.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (pixels, y down) lies inside this element's rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!StableMath.Invert(LocalToScreen, out Matrix3x2 screenToLocal))
        {
            return false;
        }
        return Rect.Contains(StableMath.TransformPoint(screenPoint, screenToLocal));
    }

    /// <summary>Converts a screen point (pixels, y down) to this element's canvas units around its pivot.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!StableMath.Invert(LocalToScreen, out Matrix3x2 screenToLocal))
        {
            local = default;
            return false;
        }
        local = StableMath.TransformPoint(screenPoint, screenToLocal);
        return true;
    }

    private bool IsDrivenByCanvas => SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true };

    /// <summary>This element's rectangle and its map to the screen, from the current values up the hierarchy.</summary>
    internal void Resolve(out UiRect rect, out Matrix3x2 toScreen)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            // A root canvas's own rect transform is driven by the screen.
            rect = canvas.Rect;
            toScreen = canvas.LocalToScreen;
            return;
        }
        ResolveParent(out UiRect parent, out Matrix3x2 parentToScreen);
        ResolveIn(parent, parentToScreen, out rect, out toScreen);
    }

    /// <summary>
    /// This element's rectangle and map to the screen given its parent's, for walks down a UI tree that carry the
    /// parent's values along. A root canvas's own rect transform is not resolved this way.
    /// </summary>
    internal void ResolveIn(UiRect parent, Matrix3x2 parentToScreen, out UiRect rect, out Matrix3x2 toScreen)
    {
        Layout(parent, out Vector2 pivotInParent, out Vector2 size);
        rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        Vector3 scale = Transform.LocalScale;
        Vector3 right = StableMath.Rotate(Transform.LocalRotation, Vector3.UnitX);
        float angle = MathF.Atan2(right.Y, right.X);
        toScreen = StableMath.Multiply(
            StableMath.Multiply(StableMath.Multiply(Matrix3x2.CreateScale(scale.X, scale.Y), Matrix3x2.CreateRotation(angle)),
                Matrix3x2.CreateTranslation(pivotInParent)),
            parentToScreen);
    }

    /// <summary>Pivot position in the parent's units (around the parent's pivot) and the size.</summary>
    private void Layout(UiRect parent, out Vector2 pivotInParent, out Vector2 size)
    {
        Vector2 anchorLow = parent.Min + AnchorMin * parent.Size;
        Vector2 anchorHigh = parent.Min + AnchorMax * parent.Size;
        size = anchorHigh - anchorLow + SizeDelta;
        pivotInParent = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
    }

    /// <summary>The parent's rectangle (around its pivot) and its map to the screen; the screen itself when there is no UI parent.</summary>
    private void ResolveParent(out UiRect parent, out Matrix3x2 parentToScreen)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect is not null)
            {
                rect.Resolve(out parent, out parentToScreen);
                return;
            }
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                parent = canvas.Rect;
                parentToScreen = canvas.LocalToScreen;
                return;
            }
        }
        // Not under a canvas: laid out against the runtime's screen at scale 1.
        Vector2 screen = Runtime.Input.ScreenSize;
        parentToScreen = StableMath.Multiply(Matrix3x2.CreateScale(1f, -1f), Matrix3x2.CreateTranslation(screen * 0.5f));
        parent = new UiRect(-screen.X * 0.5f, -screen.Y * 0.5f, screen.X, screen.Y);
    }

    internal static Canvas? FindRootCanvas(SceneObject sceneObject)
    {
        Canvas? found = null;
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                found = canvas;
            }
        }
        return found;
    }
}
