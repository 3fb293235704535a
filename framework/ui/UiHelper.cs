using Cordon.Engine.Core;
using Cordon.Engine.UI;

namespace Template.Scripts.Ui;

/// <summary>
/// Whether the pointer is over the UI, for the runtime ticking on this thread. The result list is created once per
/// runtime and reused: each query overwrites the list the previous one returned. Main thread only.
/// </summary>
public static class UiHelper
{
    /// <summary>The UI elements under the pointer, topmost first (the shared list, refilled).</summary>
    public static IReadOnlyList<UiRaycastResult> RaycastMouse()
    {
        var runtime = CurrentRuntime();
        var results = runtime.GetGlobal(static () => new ResultList());
        EventSystem.Of(runtime).RaycastAll(runtime.Input.PointerPosition, results);
        return results;
    }

    /// <summary>True when a live UI element that accepts ray casts lies under the pointer.</summary>
    public static bool IsOnUi()
    {
        var results = RaycastMouse();
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].IsValid)
            {
                return true;
            }
        }
        return false;
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("UiHelper needs the runtime that is ticking on this thread");

    private sealed class ResultList : List<UiRaycastResult>;
}
