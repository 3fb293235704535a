namespace Template.Scripts.Savable;

/// <summary>Where a save container keeps its file.</summary>
/// <param name="SourceFilePath">Path of the save file.</param>
public readonly record struct SavableContext(string SourceFilePath);
