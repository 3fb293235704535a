using Cordon.Engine.Content;

namespace _Project.Scripts.Levels;

/// <summary>
/// The build list ("build.json" in the content folder): <c>{ "scenes": ["Boot", "levels/01.json", …] }</c>, the
/// scenes in build order. Entry 0 is the boot scene and must read <see cref="BootEntry"/>; every later entry is the
/// path of a level file relative to the content folder, written with "/" and listed once.
/// </summary>
public static class BuildListFile
{
    public const string FileName = "build.json";

    /// <summary>The entry naming the boot scene.</summary>
    public const string BootEntry = "Boot";

    /// <summary>The most scenes the build list may hold.</summary>
    public const int MaxScenes = 1000;

    /// <summary>The fields of the build list, read by <see cref="Load"/> and written as its JSON Schema.</summary>
    public static readonly ObjectShape Format = new("the build list",
    [
        new ArrayField("scenes", new TextField("", "\"Boot\" at index 0, then a level file relative to the content folder"), 2, MaxScenes,
            "the scenes in build order: the boot scene, then the levels as they are played")
        {
            TooFew = "must list the boot scene and at least one level",
        },
    ]);

    /// <summary>Reads the level paths (relative to the content folder, as written) in build order, the boot entry left out.</summary>
    /// <exception cref="ContentFileException">The file cannot be read or is not a valid build list.</exception>
    public static IReadOnlyList<string> Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        string text = ContentFile.ReadText(Path.Combine(contentFolder, FileName), FileName);
        return Parse(text);
    }

    /// <summary>Parses the text of a build list.</summary>
    /// <exception cref="ContentFileException">The text is not a valid build list.</exception>
    public static IReadOnlyList<string> Parse(string json)
    {
        var problems = new ProblemList(FileName);
        var levels = new List<string>();
        // Two spellings of one file ("levels/./a.json", "levels//a.json", or a different case on a file system that
        // ignores case) are the same level listed twice.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var item = new TextField("", "a scene");
        using (var document = ContentFile.Parse(json, FileName))
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            var entries = r.Array((ArrayField)Format["scenes"]);
            r.RefuseUnknown(Format);
            for (int i = 0; i < entries.Count; i++)
            {
                var (element, field) = entries[i];
                int before = problems.ErrorCount;
                string entry = r.ReadText(element, field, item, "");
                if (problems.ErrorCount != before)
                {
                    continue;
                }
                if (i == 0)
                {
                    if (entry != BootEntry)
                    {
                        problems.Add(field, $"is \"{entry}\": index 0 is the boot scene and must read \"{BootEntry}\"");
                    }
                    continue;
                }
                string[] parts = entry.Split('/', '\\');
                if (Path.IsPathRooted(entry) || entry.Contains(':', StringComparison.Ordinal) || parts.Contains(".."))
                {
                    problems.Add(field, $"\"{entry}\" must be a path inside the content folder");
                }
                else if (!seen.Add(string.Join('/', parts.Where(p => p.Length > 0 && p != "."))))
                {
                    problems.Add(field, $"\"{entry}\" is listed twice");
                }
                else
                {
                    levels.Add(entry);
                }
            }
        }
        problems.ThrowIfRefused();
        return levels;
    }
}
