using _Project.Scripts;
using _Project.Scripts.Levels;

namespace Cordon.App;

/// <summary>
/// Reads the game's content before anything opens: the content folder beside the program (or the one given with
/// --content), with --level-file one level file in place of the build list. Refused content is told on the error
/// output with the checker's lines, at most a screenful, and the program exits with 2.
/// </summary>
public static class ContentStart
{
    /// <summary>Lines of problems printed at most before the program exits: what a terminal shows at once.</summary>
    public const int ScreenLines = 20;

    /// <summary>The content folder the options name.</summary>
    public static string FolderOf(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.ContentDir is { } folder ? Path.GetFullPath(folder) : GameContent.DefaultContentFolder;
    }

    /// <summary>The content the options name, or null after telling <paramref name="error"/> why it is refused.</summary>
    public static ContentFolder? Read(CommandLine options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        var content = ContentFolder.Read(FolderOf(options), options.LevelFile);
        if (content.IsSound)
        {
            return content;
        }
        Tell(content, error);
        return null;
    }

    /// <summary>Writes why <paramref name="content"/> is refused, at most <see cref="ScreenLines"/> lines of problems.</summary>
    public static void Tell(ContentFolder content, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(error);
        error.WriteLine($"cordon: the game's content in {content.Folder} is refused:");
        foreach (string line in content.RefusalLines(ScreenLines))
        {
            error.WriteLine("  " + line);
        }
    }
}
