using Cordon.Engine.SceneGraph;

namespace Template.Scripts.RuntimeUtils;

/// <summary>
/// The receiver rule shared by the signal bus and the wait scheduler. A callback has no receiver when its
/// delegate is missing, when it is bound to no object (a static method passed as a method group:
/// <see cref="Delegate.Target"/> is null), or when the object it is bound to is a component that has been
/// destroyed (removed at the end of a frame; until then it is still called). A lambda that uses the component's
/// own members is bound to that component; any other lambda, <c>static</c> ones included, is bound to a compiler
/// closure object, which is never destroyed, so it is always called.
/// </summary>
internal static class CallbackReceiver
{
    internal static bool IsMissing(Delegate? callBack) =>
        callBack is null || callBack.Target is null || callBack.Target is Component { IsDestroyed: true };
}
