namespace Cordon.Engine.SceneGraph;

/// <summary>
/// The frame hooks a component may still override. A component starts with all of them; the empty base body of a
/// hook clears its bit the first time the runtime calls it, and the scene then drops the component from that
/// hook's list. So after one call of each, only components whose type overrides a hook are walked for it, as a
/// table of overrides would give, without reading the type's methods. An override therefore never calls the base
/// hook (it is empty): that would drop its own component.
/// </summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    FirstFrame = 1,
    FixedStep = 2,
    Frame = 4,
    AfterFrame = 8,
    All = FirstFrame | FixedStep | Frame | AfterFrame,
}
