namespace Template.Scripts.Savable;

/// <summary>What the background writer sees of a save container.</summary>
public interface ISavableContainer
{
    /// <summary>The change counter: raised by one after every save or delete has been applied.</summary>
    ulong SavedTimes { get; }

    /// <summary>A copy of the content record: the counts and the array references as they are at this moment.</summary>
    DataSource DataSource { get; }
}
