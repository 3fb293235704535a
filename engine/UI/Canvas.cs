using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>How a canvas is placed on screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn and hit-tested through <see cref="Canvas.WorldCamera"/>.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its elements are laid out in canvas units: pixels of the portrait reference
/// resolution (<see cref="ReferenceResolution"/>, 1080×1920 by default), y up, scaled to the screen by
/// <see cref="ScaleFactor"/>. The canvas itself covers the whole screen (<c>runtime.Input.ScreenSize</c>).
/// A canvas below another canvas is only a grouping; the topmost one is the root that is drawn and hit-tested.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait layout the UI is authored for, in pixels.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera through which a camera-space canvas is drawn and hit-tested.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvases draw in ascending sorting order (camera-space canvases below overlay ones).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Distance in world units in front of <see cref="WorldCamera"/> at which a camera-space canvas lies.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Resolution the layout is authored for, pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>
    /// How the scale follows the screen: 0 matches the width, 1 the height, values between blend the two
    /// logarithmically. A letterboxed portrait screen gives the same scale for every value.
    /// </summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            Vector2 screen = ScreenSize;
            Vector2 reference = ReferenceResolution;
            if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            {
                return 1f;
            }
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float logWidth = MathF.Log2(screen.X / reference.X);
            float logHeight = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The screen this canvas covers, pixels.</summary>
    public Vector2 ScreenSize => Runtime.Input.ScreenSize;

    /// <summary>The canvas's own rectangle in canvas units, centred on its middle (pivot 0.5, 0.5).</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 size = ScreenSize / ScaleFactor;
            return new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Maps canvas units around the canvas's middle (y up) to screen pixels (top-left origin, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            float scale = ScaleFactor;
            Vector2 screen = ScreenSize;
            return StableMath.Multiply(Matrix3x2.CreateScale(scale, -scale), Matrix3x2.CreateTranslation(screen * 0.5f));
        }
    }

    /// <summary>True when no ancestor carries a canvas: this canvas is drawn and hit-tested as a whole.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected internal override void OnEnabled() => EventSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => EventSystem.Of(Runtime).Unregister(this);
}
