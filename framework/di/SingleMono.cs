namespace Template.Scripts.DI;

/// <summary>
/// An injected component that lives in the scene outside the system object and is also offered for injection:
/// the container registers every active one when it initialises, in scene order.
/// </summary>
public abstract class SingleMono : InjectedMono
{
}
