using _Project.Scripts.Configs;
using Cordon.Engine.Content;

namespace _Project.Scripts.Levels;

/// <summary>
/// The JSON Schemas shipped in the content folder's "schemas/" for editors, each written from the same field table
/// its reader reads by (<see cref="ContentSchema"/>). The shipped files name theirs with "$schema".
/// </summary>
public static class ContentSchemas
{
    /// <summary>The schemas' folder in the content folder.</summary>
    public const string Folder = "schemas";

    /// <summary>One schema: its file name in <see cref="Folder"/>, the format, its title and what it describes.</summary>
    public sealed record Entry(string FileName, ObjectShape Format, string Title, string Description)
    {
        /// <summary>The schema's text as shipped.</summary>
        public string Text => ContentSchema.Text(Format, Title, Description);
    }

    public static readonly Entry Level = new("level.schema.json", LevelFormat.Level, "Cordon level",
        "A level file (content/levels/*.json). Positions are ground positions [x, z] in world units and must lie on the ground; crime place names are unique; photoCamera.target names one of them; the guide is content/README.md.");

    public static readonly Entry Solution = new("solution.schema.json", Levels.Solution.Format, "Cordon solution",
        "A scripted run of a level (content/levels/solutions/<level file name>): stick segments played one after the other from the level start.");

    public static readonly Entry BuildList = new("build.schema.json", BuildListFile.Format, "Cordon build list",
        "The scenes in build order (content/build.json): \"Boot\", then level files relative to the content folder, each listed once.");

    public static readonly Entry Tuning = new("configs.schema.json", GeneralConfigsFile.Format, "Cordon tuning",
        "The tuning shared by every level (content/GeneralConfigs.json); absent fields keep their defaults.");

    /// <summary>Every shipped schema.</summary>
    public static IReadOnlyList<Entry> All { get; } = [Level, Solution, BuildList, Tuning];
}
