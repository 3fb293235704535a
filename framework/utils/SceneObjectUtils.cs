using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Utils;

/// <summary>Scene-wide component searches.</summary>
public static class SceneObjectUtils
{
    /// <summary>
    /// Every <typeparamref name="T"/> in the active scene of the runtime ticking on this thread: for each root object
    /// in scene order, those on it and on its active descendants, depth-first. Objects inactive in the hierarchy are
    /// skipped with their subtrees. A new list, empty when there are none.
    /// </summary>
    public static List<T> Find<T>() where T : class
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("SceneObjectUtils.Find needs the runtime that is ticking on this thread; none is");
        return Find<T>(runtime.Scene);
    }

    /// <summary>The same search in <paramref name="scene"/>.</summary>
    public static List<T> Find<T>(Scene scene) where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindAll<T>(includeInactive: false);
    }
}
