namespace Template.Scripts.Time;

/// <summary>Passes the frame tick to its registered updaters in registration order.</summary>
public class TimeService
{
    private readonly List<IUpdater> _list = [];

    /// <summary>Adds <paramref name="updater"/> at the end of the list (twice registered, twice called).</summary>
    public void Register(IUpdater updater)
    {
        ArgumentNullException.ThrowIfNull(updater);
        _list.Add(updater);
    }

    /// <summary>Removes the first occurrence of <paramref name="updater"/>.</summary>
    public void UnRegister(IUpdater updater) => _list.Remove(updater);

    /// <summary>
    /// Calls every updater with <paramref name="deltaTime"/> (seconds). The list's length is read before each
    /// step: an updater added during the pass is called in the same pass, and removing one during the pass makes
    /// the one after it be skipped for this pass.
    /// </summary>
    public void UpdateFromMono(float deltaTime)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            _list[i].OnUpdate(deltaTime);
        }
    }
}
