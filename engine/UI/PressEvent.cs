using Cordon.Engine.Diagnostics;

namespace Cordon.Engine.UI;

/// <summary>
/// An event without arguments that a control raises (a button's press). Listeners are wired by code and
/// called in the order they were added; one that throws is logged and the others still run.
/// </summary>
public sealed class PressEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>; returns whether there was one.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; failures go to <paramref name="log"/> (or are rethrown when it is null).</summary>
    public void Invoke(Log? log)
    {
        // A listener may add or remove listeners; those added now wait for the next press.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            if (log is null)
            {
                _listeners[i]();
                continue;
            }
            try
            {
                _listeners[i]();
            }
            catch (Exception failure)
            {
                log.Exception(failure);
            }
        }
    }
}
