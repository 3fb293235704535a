using System.Numerics;
using Cordon.Engine.Mathematics;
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
            Collect(canvas.SceneObject, canvas.Rect, canvas.LocalToScreen, isRoot: true, canvas, screenPosition, results, ref depth);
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

    // Walks a canvas's tree carrying each element's rectangle and screen map down, so that every element is
    // resolved once per cast.
    private static void Collect(SceneObject node, UiRect parentRect, Matrix3x2 parentToScreen, bool isRoot, Canvas canvas,
        Vector2 point, List<UiRaycastResult> results, ref int depth)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive)
        {
            return;
        }
        UiRect rect = parentRect;
        Matrix3x2 toScreen = parentToScreen;
        if (!isRoot && node.GetComponent<RectTransform>() is { } rectTransform)
        {
            rectTransform.ResolveIn(parentRect, parentToScreen, out rect, out toScreen);
        }
        if (node.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            // Nothing in this subtree takes part in ray casts.
            return;
        }
        bool resolved = false;
        bool invertible = false;
        Vector2 local = default;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic)
            {
                continue;
            }
            depth++;
            if (!resolved)
            {
                resolved = true;
                invertible = StableMath.Invert(toScreen, out Matrix3x2 screenToLocal);
                local = StableMath.TransformPoint(point, screenToLocal);
            }
            if (invertible && rect.Contains(local))
            {
                results.Add(new UiRaycastResult(graphic, canvas, depth));
            }
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, rect, toScreen, isRoot: false, canvas, point, results, ref depth);
        }
    }
}
