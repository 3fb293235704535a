/*
 * Carries a component from creation to removal. Creating and enabling happen at once, or are held
 * back while a batch build runs or the object is inactive, and CreateTree catches up later. A
 * created component joins the frame lists, but the walks pass over it until RunFirstFrame has set
 * Started. Destroying has two halves: a request sets DestroyRequested, which ends the component's
 * frame hooks at once, and RunDestruction later runs the closing hooks and detaches what was
 * marked. Created, EnabledCalled and DestroyRequested keep the hooks paired, so each changes
 * before the hook it guards is called.
 */
namespace Cordon.Engine.SceneGraph;

// Component lifecycle: creation, enabling, the frame lists and deferred destruction.
public sealed partial class Scene
{
    /// <summary>
    /// Created components still owed their first frame, in creation order; one that is disabled or
    /// inactive waits here until it can run.
    /// </summary>
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _fixedStepList = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _afterFrameList = [];
    /// <summary>
    /// Can hold both a child and its parent, when the child was requested first; DestroyNow then
    /// skips the child if it is already gone.
    /// </summary>
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private bool _listsNeedCompaction;

    internal void OnComponentAdded(Component component)
    {
        if (_buildDepth > 0 || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        CreateComponent(component);
        // OnCreate may have disabled or destroyed the component, deactivated its object, or
        // toggled Enabled so that OnEnabled already ran, so the state is read afresh here.
        if (component.Enabled && !component.EnabledCalled && component.IsActiveAndEnabled && !component.DestroyRequested)
        {
            EnableComponent(component);
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // Before creation or on an inactive object the stored flag is enough: CreateTree reads it
        // when the object becomes active.
        if (!component.Created || component.DestroyRequested || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (component.Enabled && !component.EnabledCalled)
        {
            EnableComponent(component);
        }
        else if (!component.Enabled && component.EnabledCalled)
        {
            DisableComponent(component);
        }
    }

    /// <summary>Called when an object's own active flag or its parent changed.</summary>
    internal void RefreshActivation(SceneObject sceneObject)
    {
        if (!sceneObject.UpdateActiveInHierarchy())
        {
            return;
        }
        if (sceneObject.ActiveInHierarchy)
        {
            // The flags of the whole subtree are settled before any hook runs, because CreateTree
            // turns back at an object whose ActiveInHierarchy is still false.
            foreach (var child in sceneObject.Transform.Children)
            {
                child.SceneObject.UpdateActiveInHierarchyTree();
            }
            // Inside a build the flags suffice, since the outermost Build ends by walking all
            // roots with CreateTree.
            if (_buildDepth == 0)
            {
                CreateTree(sceneObject);
            }
        }
        else
        {
            foreach (var child in sceneObject.Transform.Children)
            {
                child.SceneObject.UpdateActiveInHierarchyTree();
            }
            DeactivateTree(sceneObject);
        }
    }

    private void DeactivateTree(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.EnabledCalled)
            {
                DisableComponent(component);
            }
            // Tested apart from EnabledCalled: a component that was disabled on its own may still
            // host routines, as DisableComponent does not stop them.
            if (component.Created)
            {
                // Routines end with their host's object.
                Runtime.Routines.StopAll(component);
            }
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child switched off by its own flag was inactive before this call, so its subtree
            // has nothing left to disable.
            if (!children[i].SceneObject.ActiveSelf)
            {
                continue;
            }
            DeactivateTree(children[i].SceneObject);
        }
    }

    internal void CreateComponent(Component component)
    {
        // Set before OnCreate, so that a hook which changes activation cannot get the component
        // created twice, and one that throws still leaves it due an OnDestroyed.
        component.Created = true;
        var hooks = component.Hooks;
        // A component whose hooks have not been called yet has every bit set and joins all three
        // lists.
        if ((hooks & ComponentHooks.FixedStep) != 0)
        {
            _fixedStepList.Add(component);
        }
        if ((hooks & ComponentHooks.Frame) != 0)
        {
            _frameList.Add(component);
        }
        if ((hooks & ComponentHooks.AfterFrame) != 0)
        {
            _afterFrameList.Add(component);
        }
        _pendingFirstFrame.Add(component);
        using (Runtime.EnterScope())
        {
            try
            {
                component.OnCreate();
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
    }

    private void EnableComponent(Component component)
    {
        // Set before the hook: if OnEnabled sets Enabled to false, OnComponentEnabledChanged must
        // see true here to answer with OnDisabled.
        component.EnabledCalled = true;
        try
        {
            component.OnEnabled();
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }

    private void DisableComponent(Component component)
    {
        // Cleared first, so a hook that deactivates its own object does not get OnDisabled a
        // second time.
        component.EnabledCalled = false;
        try
        {
            component.OnDisabled();
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }

    internal void RequestDestroy(SceneObject sceneObject)
    {
        if (sceneObject.DestroyRequested || sceneObject.IsDestroyed)
        {
            return;
        }
        // The whole subtree is marked now, so a later request for anything already in it is
        // ignored and CanRun refuses its components for the rest of the frame.
        MarkDestroyRequested(sceneObject);
        _destroyObjects.Add(sceneObject);
    }

    internal void RequestDestroy(Component component)
    {
        if (component.DestroyRequested || component.IsDestroyed)
        {
            return;
        }
        component.DestroyRequested = true;
        _destroyComponents.Add(component);
    }

    private static void MarkDestroyRequested(SceneObject sceneObject)
    {
        sceneObject.DestroyRequested = true;
        foreach (var component in sceneObject.Components)
        {
            component.DestroyRequested = true;
        }
        foreach (var child in sceneObject.Transform.Children)
        {
            MarkDestroyRequested(child.SceneObject);
        }
    }

    // The frame loop's entry points. Each walks its list by index so that components created during the walk
    // are appended safely; they take part from their first frame on.

    internal void RunFirstFrame()
    {
        // Fixes the end of the walk: components created by the hooks below land past it and wait
        // for the next call.
        int count = _pendingFirstFrame.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var component = _pendingFirstFrame[i];
            if (component.DestroyRequested || component.IsDestroyed)
            {
                continue;
            }
            if (!component.IsActiveAndEnabled)
            {
                // Packs the waiting ones to the front; kept is at most i, so no unread entry is
                // overwritten.
                _pendingFirstFrame[kept++] = component;
                continue;
            }
            // Set before the hook, and the component is not kept, so a first frame that throws is
            // not tried again.
            component.Started = true;
            if ((component.Hooks & ComponentHooks.FirstFrame) != 0)
            {
                try
                {
                    component.OnFirstFrame();
                }
                catch (Exception failure)
                {
                    Runtime.Log.Exception(failure);
                }
            }
        }
        // Keep the waiting ones and those created during the walk, in order.
        int added = _pendingFirstFrame.Count - count;
        for (int i = 0; i < added; i++)
        {
            // With count 3, kept 1 and two created during the walk, entries 3 and 4 move to 1 and
            // 2, and the last two of the five are cut off.
            _pendingFirstFrame[kept + i] = _pendingFirstFrame[count + i];
        }
        _pendingFirstFrame.RemoveRange(kept + added, _pendingFirstFrame.Count - kept - added);
    }

    internal void RunFixedStep()
    {
        for (int i = 0; i < _fixedStepList.Count; i++)
        {
            var component = _fixedStepList[i];
            // A component that cannot run now keeps its place, so it resumes in the same order
            // once it is enabled or active again.
            if (!CanRun(component))
            {
                continue;
            }
            try
            {
                component.OnFixedStep();
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
            // The hook may have changed the list, so the entry is checked before it is removed by
            // index. Stepping i back makes the loop visit the component that slides into the gap.
            if ((component.Hooks & ComponentHooks.FixedStep) == 0 && i < _fixedStepList.Count && ReferenceEquals(_fixedStepList[i], component))
            {
                // The type does not override the hook: its empty body said so on this first call.
                _fixedStepList.RemoveAt(i--);
            }
        }
    }

    internal void RunFrame()
    {
        for (int i = 0; i < _frameList.Count; i++)
        {
            var component = _frameList[i];
            if (!CanRun(component))
            {
                continue;
            }
            try
            {
                component.OnFrame();
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
            // Each hook has its own bit: the base OnFrame turns 15 into 11, which drops the
            // component from this list and leaves its place in the others.
            if ((component.Hooks & ComponentHooks.Frame) == 0 && i < _frameList.Count && ReferenceEquals(_frameList[i], component))
            {
                // The type does not override the hook: its empty body said so on this first call.
                _frameList.RemoveAt(i--);
            }
        }
    }

    internal void RunAfterFrame()
    {
        for (int i = 0; i < _afterFrameList.Count; i++)
        {
            var component = _afterFrameList[i];
            if (!CanRun(component))
            {
                continue;
            }
            try
            {
                component.OnAfterFrame();
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
            if ((component.Hooks & ComponentHooks.AfterFrame) == 0 && i < _afterFrameList.Count && ReferenceEquals(_afterFrameList[i], component))
            {
                // The type does not override the hook: its empty body said so on this first call.
                _afterFrameList.RemoveAt(i--);
            }
        }
    }

    /// <summary>
    /// Asked right before each call, so a component that an earlier hook in the same walk disabled
    /// or destroyed is already passed over. Started is what holds back components created during
    /// the walk.
    /// </summary>
    private static bool CanRun(Component component) =>
        component.Started && component.Enabled && !component.DestroyRequested && component.SceneObject.ActiveInHierarchy;

    /// <summary>Destroys what was marked this frame. Returns whether anything was destroyed.</summary>
    internal bool RunDestruction()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0)
        {
            return false;
        }
        // A destruction hook may destroy more; those go too, in this same pass.
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            DestroyNow(_destroyObjects[i]);
        }
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var component = _destroyComponents[i];
            // Components of objects destroyed in the loop above are already done and need no
            // detaching of their own.
            if (!component.IsDestroyed)
            {
                DestroyNow(component);
                component.SceneObject.RemoveComponentNow(component);
            }
        }
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        CompactLists();
        return true;
    }

    /// <summary>Destroys the whole scene at once (another scene is loading).</summary>
    internal void Unload()
    {
        // All roots are marked before the first hook runs, so closing hooks see IsAlive false
        // across the scene, whichever object goes first.
        for (int i = 0; i < _roots.Count; i++)
        {
            MarkDestroyRequested(_roots[i]);
        }
        // DestroyNow takes the root out of the list, which moves the loop on; a root that a
        // closing hook adds is picked up too.
        while (_roots.Count > 0)
        {
            DestroyNow(_roots[^1]);
        }
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _pendingFirstFrame.Clear();
        _fixedStepList.Clear();
        _frameList.Clear();
        _afterFrameList.Clear();
        IsLoaded = false;
    }

    private void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }
        if (sceneObject.ActiveInHierarchy)
        {
            // Runs OnDisabled through the whole active subtree before DestroyTree calls the first
            // OnDestroyed.
            DeactivateTree(sceneObject);
        }
        DestroyTree(sceneObject);
        // Detached last, so the closing hooks still find the object under its parent.
        var parent = sceneObject.Transform.Parent;
        if (parent is null)
        {
            _roots.Remove(sceneObject);
        }
        else
        {
            parent.RemoveChildNow(sceneObject.Transform);
        }
    }

    private void DestroyTree(SceneObject sceneObject)
    {
        // Set again because a child attached after the request was not reached by
        // MarkDestroyRequested.
        sceneObject.DestroyRequested = true;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DestroyNow(components[i]);
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
        sceneObject.IsDestroyed = true;
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.DestroyRequested = true;
        // Still true when a single component is destroyed on an active object; in a subtree,
        // DeactivateTree has usually cleared it.
        if (component.EnabledCalled)
        {
            DisableComponent(component);
        }
        Runtime.Routines.StopAll(component);
        // A component whose object was never active had no OnCreate, so it gets no OnDestroyed
        // either.
        if (component.Created)
        {
            try
            {
                component.OnDestroyed();
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
        component.IsDestroyed = true;
        // The lists are not touched here; one sweep after the pass replaces a search of four lists
        // per component.
        _listsNeedCompaction = true;
    }

    private void CompactLists()
    {
        if (!_listsNeedCompaction)
        {
            return;
        }
        _listsNeedCompaction = false;
        _pendingFirstFrame.RemoveAll(IsDestroyedComponent);
        _fixedStepList.RemoveAll(IsDestroyedComponent);
        _frameList.RemoveAll(IsDestroyedComponent);
        _afterFrameList.RemoveAll(IsDestroyedComponent);
    }

    /// <summary>
    /// Tests IsDestroyed rather than DestroyRequested, so a component that is marked but not yet
    /// torn down keeps its entries.
    /// </summary>
    private static readonly Predicate<Component> IsDestroyedComponent = static c => c.IsDestroyed;
}
