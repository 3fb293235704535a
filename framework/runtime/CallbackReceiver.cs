using Cordon.Engine.SceneGraph;

namespace Template.Scripts.RuntimeUtils;

/// <summary>
/// The receiver rule shared by the signal bus and the wait scheduler. A callback has no receiver when its
/// delegate is missing, when it is bound to no object (a static method: <see cref="Delegate.Target"/> is null),
/// or when the object it is bound to is a component that has been destroyed (removed at the end of a frame).
/// A lambda that uses only the component's own members is bound to that component; a lambda that captures
/// locals is bound to its closure object, which is never "destroyed", so it is always called.
/// </summary>
internal static class CallbackReceiver
{
    internal static bool IsMissing(Delegate? callBack) =>
        callBack is null || callBack.Target is null || callBack.Target is Component { IsDestroyed: true };
}
