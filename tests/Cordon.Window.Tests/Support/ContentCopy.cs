namespace Cordon.Window.Tests.Support;

/// <summary>A copy of the content folder shipped beside the built app, for a test to change without touching the shipped one.</summary>
public static class ContentCopy
{
    /// <summary>Copies every file of the shipped content folder into <paramref name="folder"/> (created when missing).</summary>
    public static void To(string folder)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
