namespace Template.Scripts.Savable;

/// <summary>Reads one element type from the bytes of a save file being loaded.</summary>
public interface IByteReader<out T>
{
    /// <summary>The next value, advancing past its encoding; the reader's fallback, without advancing, when its bytes are not there.</summary>
    T Read();

    /// <summary>True when the bytes of one more value remain between the position and the end of the data.</summary>
    bool IsAbleToRead();
}
