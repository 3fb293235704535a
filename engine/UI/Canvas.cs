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

/// <summary>The root of a UI tree.</summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera through which a camera-space canvas is drawn and hit-tested.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvases draw in ascending sorting order.</summary>
    public int SortingOrder { get; set; }
}
