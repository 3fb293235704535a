using System.Text.Json;

namespace _Project.Scripts.Levels;

/// <summary>
/// The build list ("build.json" in the content folder): <c>{ "scenes": ["Boot", "levels/01.json", …] }</c>, the
/// scenes in build order. Entry 0 is the boot scene and must read <see cref="BootEntry"/>; every later entry is the
/// path of a level file relative to the content folder.
/// </summary>
public static class BuildListFile
{
    public const string FileName = "build.json";

    /// <summary>The entry naming the boot scene.</summary>
    public const string BootEntry = "Boot";

    /// <summary>Reads the level paths (relative to the content folder) in build order, the boot entry left out.</summary>
    /// <exception cref="LevelFileException">The file cannot be read or is not a valid build list.</exception>
    public static IReadOnlyList<string> Load(string contentFolder)
    {
        string path = Path.Combine(contentFolder, FileName);
        var problems = new ProblemList(FileName);
        var document = ContentDocument.Parse(ContentDocument.ReadText(path, FileName), FileName);
        var levels = new List<string>();
        using (document)
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            var entries = r.Array("scenes", true).ToList();
            r.RefuseUnknown("the build list");
            for (int i = 0; i < entries.Count; i++)
            {
                var (element, field) = entries[i];
                string? entry = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
                if (string.IsNullOrWhiteSpace(entry))
                {
                    problems.Add(field, $"must be a non-empty text, not {JsonObjectReader.Describe(element)}");
                }
                else if (i == 0)
                {
                    if (entry != BootEntry)
                    {
                        problems.Add(field, $"is \"{entry}\": index 0 is the boot scene and must read \"{BootEntry}\"");
                    }
                }
                else if (Path.IsPathRooted(entry) || entry.Split('/', '\\').Contains(".."))
                {
                    problems.Add(field, $"\"{entry}\" must be a path inside the content folder");
                }
                else if (levels.Contains(entry))
                {
                    problems.Add(field, $"\"{entry}\" is listed twice");
                }
                else
                {
                    levels.Add(entry);
                }
            }
            if (entries.Count < 2 && problems.Count == 0)
            {
                problems.Add("scenes", "must list the boot scene and at least one level");
            }
        }
        if (problems.Count > 0)
        {
            throw new LevelFileException(FileName, problems.Items);
        }
        return levels;
    }
}
