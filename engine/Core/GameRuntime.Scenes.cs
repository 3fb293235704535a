using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Core;

// Scene loading.
public sealed partial class GameRuntime
{
    private SceneDefinition? _pendingScene;
    private int _pendingIndex = -1;

    /// <summary>Asks for the scene at <paramref name="buildIndex"/>; it replaces the loaded scene at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {BuildList.Count} scenes");
        }
        _pendingScene = BuildList[buildIndex];
        _pendingIndex = buildIndex;
    }

    /// <summary>Asks for a scene that is not in the build list (tests, demonstration scenes); its build index is -1.</summary>
    public void LoadScene(SceneDefinition scene)
    {
        _pendingScene = scene;
        _pendingIndex = -1;
    }

    /// <summary>True while a load waits for the next frame.</summary>
    public bool IsSceneLoadPending => _pendingScene is not null;

    private void LoadPendingScene()
    {
        // The load itself lives in its own method: its lambda's captured state would otherwise be allocated on
        // every call, load or not.
        if (_pendingScene is not null)
        {
            ReplaceScene(_pendingScene);
        }
    }

    private void ReplaceScene(SceneDefinition definition)
    {
        int index = _pendingIndex;
        _pendingScene = null;
        _pendingIndex = -1;

        var old = Scene;
        foreach (var system in _systems.Values)
        {
            system.OnSceneUnloading(old);
        }
        old.Unload();
        Routines.StopEverything();

        Scene = new Scene(this, index, definition.Name);
        try
        {
            Scene.Build(scene =>
            {
                definition.Build(scene);
                return 0;
            });
        }
        catch (Exception failure)
        {
            Log.Error($"scene '{definition.Name}' failed to build: {failure}");
        }
    }
}
