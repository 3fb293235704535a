using _Project.Scripts;

namespace Cordon.Game.Tests.Levels;

/// <summary>A copy of the shipped content folder, for a test to change without touching the shipped one.</summary>
internal static class ContentCopy
{
    /// <summary>Copies every file of the shipped content into <paramref name="folder"/>, then writes a build list of <paramref name="levels"/> when given.</summary>
    public static void To(string folder, params string[] levels)
    {
        string shipped = GameContent.DefaultContentFolder;
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (levels.Length > 0)
        {
            File.WriteAllText(Path.Combine(folder, "build.json"), $$"""{ "scenes": ["Boot", {{string.Join(", ", levels.Select(l => $"\"{l}\""))}}] }""");
        }
    }
}
