namespace Template.Scripts.Signal;

/// <summary>
/// Marks a signal record: a small value type that <see cref="SignalBus"/> delivers by value, so every
/// subscriber receives its own copy.
/// </summary>
public interface ISignal
{
}
