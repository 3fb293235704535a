/*
 * Holds the shipped JSON Schemas and the content readers to the same verdicts. SchemaAccepts
 * evaluates a text against the schema file on disk, while the reader's Parse method takes the same
 * text and must throw where the schema says no. The shipped files are run through both as well,
 * starting from what ContentFolder.Read finds. Broken level texts come from LevelFileReaderTests,
 * so a case added there is checked here too; the tuning, solution and build list cases are written
 * inline.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using _Project.Scripts;
using _Project.Scripts.Configs;
using _Project.Scripts.Levels;
using Cordon.Engine.Content;
using Json.Schema;

namespace Cordon.Game.Tests.Levels;

/// <summary>
/// The shipped JSON Schemas against the readers: each is the one its reader's field table writes, every shipped
/// file passes both, and the broken files of the readers' tests fail both (except the checks only the reader can make).
/// Set CORDON_UPDATE_SCHEMAS=1 to write the schemas into game/content/schemas after changing a format.
/// </summary>
public sealed class ContentSchemaTests
{
    /// <summary>
    /// The JSON parser refuses comments by default, and the valid level text of the reader tests
    /// contains one.
    /// </summary>
    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string Shipped => GameContent.DefaultContentFolder;

    private static JsonSchema Schema(ContentSchemas.Entry entry) => JsonSchema.FromText(File.ReadAllText(Path.Combine(Shipped, ContentSchemas.Folder, entry.FileName)));

    /// <summary>
    /// False means either that the schema refused the text or that the text could not be turned
    /// into a node at all, so unreadable cases count as refused just as the reader refuses them.
    /// </summary>
    private static bool SchemaAccepts(ContentSchemas.Entry entry, string json)
    {
        try
        {
            var node = JsonNode.Parse(json, documentOptions: Comments);
            // Evaluation stays inside the try because a JSON object node builds its key table on
            // first use, so a key given twice can throw here rather than in Parse.
            return Schema(entry).Evaluate(node, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid;
        }
        catch (Exception refused) when (refused is JsonException or ArgumentException or FormatException)
        {
            // Not JSON, a key given twice, or a number no decimal holds (1e39): refused while reading.
            return false;
        }
    }

    public static TheoryData<string> Entries() => [.. ContentSchemas.All.Select(e => e.FileName)];

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_shipped_schema_is_the_one_its_readers_table_writes(string fileName)
    {
        // Single makes the lookup fail if two entries ever share a file name.
        var entry = ContentSchemas.All.Single(e => e.FileName == fileName);
        // With the variable set the case writes the schema and returns before the comparison, so a
        // run without it is needed to compare the texts.
        if (Environment.GetEnvironmentVariable("CORDON_UPDATE_SCHEMAS") == "1")
        {
            // Five steps up lead from bin/configuration/framework through the project and tests
            // folders to the repository root. Moving the project or changing the output layout
            // changes where the schemas land.
            string source = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "game", "content", ContentSchemas.Folder);
            Directory.CreateDirectory(source);
            File.WriteAllText(Path.Combine(source, fileName), entry.Text);
            return;
        }

        Assert.Equal(entry.Text, File.ReadAllText(Path.Combine(Shipped, ContentSchemas.Folder, fileName)));
    }

    [Fact]
    public void Every_shipped_file_names_its_schema_and_passes_it_and_its_reader()
    {
        var content = ContentFolder.Read(Shipped);
        Assert.True(content.IsSound, string.Join("; ", content.Problems));
        var files = new List<(string Path, ContentSchemas.Entry Schema, string Reference)>
        {
            ("build.json", ContentSchemas.BuildList, "schemas/build.schema.json"),
            ("GeneralConfigs.json", ContentSchemas.Tuning, "schemas/configs.schema.json"),
        };
        foreach (var level in content.Levels)
        {
            // References are relative to the file that holds them: one step up from levels/, two
            // from levels/solutions/.
            files.Add((level.Entry, ContentSchemas.Level, "../schemas/level.schema.json"));
            files.Add((level.SolutionName, ContentSchemas.Solution, "../../schemas/solution.schema.json"));
        }

        Assert.All(files, f =>
        {
            string json = File.ReadAllText(Path.Combine(Shipped, f.Path));
            // A file without a $schema key fails here on the null, before the schema is tried.
            Assert.Equal(f.Reference, JsonNode.Parse(json, documentOptions: Comments)!["$schema"]!.GetValue<string>());
            Assert.True(SchemaAccepts(f.Schema, json), $"{f.Path} fails {f.Schema.FileName}");
            // For build.json the directory name is empty, so the reference resolves from the
            // content folder itself.
            Assert.True(File.Exists(Path.GetFullPath(Path.Combine(Shipped, Path.GetDirectoryName(f.Path)!, f.Reference))), $"{f.Path}: {f.Reference} is not there");
        });
    }

    // Checks that need more than one field or the parser's view of the text: the reader's alone.
    private static readonly string[] ReaderOnly = ["particles of the pool hold", "which the level does not have", "is off the ground", "can never be longer than", "runs through walls"];

    [Theory]
    [MemberData(nameof(LevelFileReaderTests.BrokenFiles), MemberType = typeof(LevelFileReaderTests))]
    public void A_broken_level_fails_the_schema_as_it_fails_the_reader(string change, string field, string reason)
    {
        // The theory data is shared with the reader tests and brings a field name, but a flag
        // result of the schema names no field to compare it with.
        _ = field;
        string json = LevelFileReaderTests.Apply(LevelFileReaderTests.Valid, change);

        Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(json, "broken.json"));
        // The reason text decides which verdict is expected: "rope.restLength=80" matches
        // "particles of the pool hold", so the schema must accept it, while "ground=[5, 40]"
        // matches nothing and must be refused. A reworded reason may need its fragment in
        // ReaderOnly changed too.
        bool readerOnly = ReaderOnly.Any(r => reason.Contains(r, StringComparison.Ordinal));
        Assert.Equal(readerOnly, SchemaAccepts(ContentSchemas.Level, json));
    }

    /// <summary>
    /// Guards the test above: if the schema refused the unchanged text, the broken variants would
    /// be refused for the wrong cause.
    /// </summary>
    [Fact]
    public void The_valid_level_of_the_readers_tests_passes_the_schema()
    {
        Assert.True(SchemaAccepts(ContentSchemas.Level, LevelFileReaderTests.Valid));
    }

    /// <summary>
    /// The misspelt key shows that an unknown name is refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "MoveSpeed": -1 }""")]
    [InlineData("""{ "ElongationSrain": 1.31 }""")]
    [InlineData("""{ "MinStrainColor": [1, 0, 0] }""")]
    [InlineData("""{ "ElongationStrain": 1.1 }""")]
    [InlineData("""{ "MoveSpeed": "fast" }""")]
    public void A_broken_tuning_fails_the_schema_as_it_fails_the_reader(string json)
    {
        Assert.Throws<ContentFileException>(() => GeneralConfigsFile.Parse(json, "GeneralConfigs.json"));
        Assert.False(SchemaAccepts(ContentSchemas.Tuning, json));
    }

    [Theory]
    [InlineData("""{ "segments": [ { "seconds": -1, "stick": [0, 0] } ] }""")]
    [InlineData("""{ "segments": [ { "seconds": 1, "stick": [2, 0] } ] }""")]
    [InlineData("""{ "segments": [ { "seconds": 1 } ] }""")]
    [InlineData("""{ "segment": [] }""")]
    public void A_broken_solution_fails_the_schema_as_it_fails_the_reader(string json)
    {
        Assert.Throws<ContentFileException>(() => Solution.Parse(json, "s.json"));
        Assert.False(SchemaAccepts(ContentSchemas.Solution, json));
    }

    [Theory]
    [InlineData("""{ "scenes": ["Boot"] }""")]
    [InlineData("""{ "scenes": ["Boot", 3] }""")]
    [InlineData("""{ "levels": ["Boot", "levels/a.json"] }""")]
    public void A_broken_build_list_fails_the_schema_as_it_fails_the_reader(string json)
    {
        Assert.Throws<ContentFileException>(() => BuildListFile.Parse(json));
        Assert.False(SchemaAccepts(ContentSchemas.BuildList, json));
    }
}
