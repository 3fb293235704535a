namespace Template.Scripts.Savable;

/// <summary>Storage access of a save container.</summary>
public interface IFileInterface
{
    /// <summary>Replaces the whole content of the file at <paramref name="filePath"/> with <paramref name="bytes"/>, creating it if needed. Throws on failure.</summary>
    void WriteBytes(string filePath, byte[] bytes);

    /// <summary>The whole content of the file at <paramref name="filePath"/>, or an empty array when there is no file.</summary>
    byte[] ReadBytes(string filePath);
}
