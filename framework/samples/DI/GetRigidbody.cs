using Cordon.Engine.Physics;
using Template.Scripts.DI;

namespace Template.Samples.DI;

/// <summary>
/// Injection of a component on the same object (kind <see cref="InjectionKind.Get"/>): on its first frame it logs the
/// name of its rigid body's object. Without a rigid body on its object it logs a warning that says so instead.
/// </summary>
public sealed partial class GetRigidbody : InjectedMono
{
    [Inject(InjectionKind.Get)]
    private Rigidbody? _rigidbody;

    protected override void OnFirstFrame()
    {
        if (_rigidbody is null)
        {
            Runtime.Log.Warning($"GetRigidbody on '{SceneObject.Name}': no rigid body on this object to report");
            return;
        }
        Runtime.Log.Message(_rigidbody.SceneObject.Name);
    }
}
