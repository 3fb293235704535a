using System.Numerics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

// UI ray casts.
public sealed partial class EventSystem
{
    private readonly List<Canvas> _sorted = [];

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic that accepts ray casts and lies under
    /// <paramref name="screenPosition"/> (pixels, top-left origin, y down), topmost first: canvases by drawing order
    /// (overlay above camera space, then higher sorting order), and within a canvas later-drawn elements first.
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<UiRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SortCanvases(_sorted);
        int depth = 0;
        for (int c = 0; c < _sorted.Count; c++)
        {
            var canvas = _sorted[c];
            Collect(canvas.SceneObject, canvas, screenPosition, results, ref depth);
        }
        // Collected in drawing order, bottom first; the topmost leads the results.
        results.Reverse();
    }

    /// <summary>Root canvases that are enabled, in drawing order (bottom first), written to <paramref name="sorted"/>.</summary>
    public void SortCanvases(List<Canvas> sorted)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        sorted.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            // Insertion keeps canvases of equal rank in the order they were enabled.
            int at = sorted.Count;
            while (at > 0 && Rank(sorted[at - 1]) > Rank(canvas))
            {
                at--;
            }
            sorted.Insert(at, canvas);
        }
    }

    private static long Rank(Canvas canvas) =>
        ((canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1L : 0L) << 33) + canvas.SortingOrder + (long)int.MaxValue + 1L;

    private static void Collect(SceneObject node, Canvas canvas, Vector2 point, List<UiRaycastResult> results, ref int depth)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive)
        {
            return;
        }
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.AcceptsRaycasts)
            {
                depth++;
                if (graphic.RectTransform.ContainsScreenPoint(point))
                {
                    results.Add(new UiRaycastResult(graphic, canvas, depth));
                }
            }
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, canvas, point, results, ref depth);
        }
    }
}
