/*
 * Pins down what LevelFileReader makes of a level text: the values and defaults of a sound one,
 * and the file, field and reason reported for a broken one. Broken texts are made by Apply, which
 * changes one thing in Valid, so each case shows only its difference. Valid, Apply and BrokenFiles
 * are also used by the schema and checker tests, which makes them shared fixtures. A further test
 * reads the shipped levels and checks their goals and hints.
 */
using Cordon.Engine.Content;
using System.Numerics;
using System.Text.Json.Nodes;
using _Project.Scripts.Levels;

namespace Cordon.Game.Tests.Levels;

public class LevelFileReaderTests
{
    /// <summary>
    /// Optional values are left out on purpose, such as the post's radius, the goal and the hint,
    /// so that the defaults can be tested. Many expected messages depend on the numbers here: the
    /// pool size of 500, for one, appears in the reason for a rope that is too long.
    /// </summary>
    internal const string Valid = """
    {
      // a comment is allowed
      "name": "Test",
      "ground": [30, 40],
      "ropeRoot": [-8, -16],
      "policeStart": [-6, -15],
      "rope": { "restLength": 2.5, "poolSize": 500, "startRopeLen": 10 },
      "walls": [ { "center": [5, 0], "size": [2, 6] } ],
      "posts": [ { "position": [0, 0] } ],
      "crimePlaces": [ { "name": "Bank", "position": [0, 12], "contour": [4, 3], "spots": [[0, 8], [3, 9]] } ],
      "cameraMen": [ { "position": [0, -4], "startRunDelay": 3, "speed": 2 } ],
      "collectables": [ { "position": [4, -10], "length": 10 } ],
      "finish": { "position": [8, -14], "size": [4, 4] },
      "tutorial": true,
      "photoCamera": { "target": "Bank", "size": 7 },
      "props": [ { "kind": "tree", "position": [-12, 0], "yaw": 30 } ]
    }
    """;

    [Fact]
    public void A_valid_file_reads_every_field_and_the_optional_ones_take_their_defaults()
    {
        var level = LevelFileReader.Parse(Valid, "test.json");

        Assert.Equal("Test", level.Name);
        Assert.Equal(new Vector2(30f, 40f), level.Ground);
        Assert.Equal(new LevelRope(2.5f, 500, 10f), level.Rope);
        // The last 2 is not in the text; it is a default, as are the post radius of 0.3, the
        // camera man's 5 and the photo camera's 30 below.
        Assert.Equal(new LevelWall(new Vector2(5f, 0f), new Vector2(2f, 6f), 2f), Assert.Single(level.Walls));
        Assert.Equal(0.3f, Assert.Single(level.Posts).Radius);
        var place = Assert.Single(level.CrimePlaces);
        Assert.Equal([new Vector2(0f, 8f), new Vector2(3f, 9f)], place.Spots);
        Assert.Equal(new LevelCameraMan(new Vector2(0f, -4f), 3f, 2f, 5f), Assert.Single(level.CameraMen));
        Assert.Equal(10f, Assert.Single(level.Collectables).Length);
        Assert.True(level.Tutorial);
        Assert.Equal(new LevelPhotoCamera("Bank", 30f, 7f), level.PhotoCamera);
        Assert.Equal(0f, level.ViewSize);
        Assert.Equal("tree", Assert.Single(level.Props).Kind);
        Assert.Equal(LevelFile.DefaultGoal, level.Goal);
        Assert.Null(level.Hint);
    }

    [Fact]
    public void Every_shipped_level_says_its_own_goal_and_the_first_of_each_mechanic_says_what_it_is_for()
    {
        var content = Playthrough.LevelRun.ContentFolder;
        var levels = Playthrough.LevelRun.LevelFiles.Select(f => LevelFileReader.Load(Path.Combine(content, f), f)).ToList();

        Assert.All(levels, l => Assert.NotEqual(LevelFile.DefaultGoal, l.Goal));
        // As many distinct goals as levels means no two levels share one.
        Assert.Equal(levels.Count, levels.Select(l => l.Goal).Distinct().Count());
        // The first level with walls, posts, coils or two crime places carries a hint.
        foreach (Func<LevelFile, bool> brings in new Func<LevelFile, bool>[] { l => l.Walls.Count > 0, l => l.Posts.Count > 0, l => l.Collectables.Count > 0, l => l.CrimePlaces.Count > 1 })
        {
            // First throws when no level matches, so removing a mechanic from all shipped levels
            // fails the test as well.
            Assert.NotNull(levels.First(brings).Hint);
        }
    }

    /// <summary>
    /// Each case must be refused by the reader with a problem at the named field; an empty field
    /// stands for the file as a whole. ContentSchemaTests runs the same cases and uses the reason
    /// to tell whether the schema should refuse them too, so keep both tests in mind when editing a
    /// row. The repeated "tutorial" key is given as a whole text because Apply could not edit an
    /// object that already holds a key twice.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        // (change to the valid file as "path=json" or a whole text, field named, part of the reason)
        { "TEXT:{ \"name\": ", "", "is not valid JSON" },
        { "TEXT:[1, 2]", "", "must be an object" },
        { "-ropeRoot", "ropeRoot", "is missing" },
        { "-crimePlaces", "crimePlaces", "is missing" },
        { "rope.-poolSize", "rope.poolSize", "is missing" },
        { "colour=1", "colour", "is not a field of a level" },
        { "rope.length=3", "rope.length", "is not a field of the rope" },
        { "ground=[5, 40]", "ground[0]", "is 5, must be from 10 to 400" },
        { "rope.poolSize=12.5", "rope.poolSize", "must be a whole number" },
        { "rope.restLength=80", "rope.restLength", "more than the 500 particles of the pool hold (49.9)" },
        { "cameraMen=[{\"position\": [0, -4], \"startRunDelay\": -1, \"speed\": 2}]", "cameraMen[0].startRunDelay", "is -1, must be from 0 to 120" },
        { "cameraMen=[{\"position\": [0, -4], \"startRunDelay\": 1, \"speed\": \"fast\"}]", "cameraMen[0].speed", "must be a number, not the text \"fast\"" },
        { "cameraMen=[]", "cameraMen", "at least one camera man" },
        { "crimePlaces=[]", "crimePlaces", "at least one crime place" },
        { "crimePlaces=[{\"name\": \"Bank\", \"position\": [0, 12], \"contour\": [4, 3], \"spots\": []}]", "crimePlaces[0].spots", "needs at least one camera spot" },
        { "photoCamera={\"target\": \"Museum\", \"size\": 7}", "photoCamera.target", "\"Museum\", which the level does not have" },
        { "policeStart=[40, 0]", "policeStart", "is off the ground" },
        { "props=[{\"kind\": \"ufo\", \"position\": [0, 0]}]", "props[0].kind", "must be one of tree" },
        { "tutorial=\"yes\"", "tutorial", "must be true or false" },
        { "collectables=[]", "rope.startRopeLen", "can never be longer than 15" },
        { "TEXT:" + Valid.Replace("\"tutorial\": true,", "\"tutorial\": true, \"tutorial\": false,", StringComparison.Ordinal), "tutorial", "is given twice" },
        { "rope={\"restLength\": 2.5, \"poolSize\": 500, \"startRopeLen\": 10, \"poolSize\": 20}", "rope.poolSize", "is given twice" },
        { "ground=[1e39, 40]", "ground[0]", "is 1e39, must be from 10 to 400" },
        { "cameraMen=" + Many("{\"position\": [0, -4], \"startRunDelay\": 3, \"speed\": 2}", LevelFormat.MaxCameraMen + 1), "cameraMen", $"has {LevelFormat.MaxCameraMen + 1} entries, more than the {LevelFormat.MaxCameraMen} a file may hold" },
        { "props=" + Many("{\"kind\": \"tree\", \"position\": [0, 0]}", LevelFormat.MaxProps + 1), "props", $"more than the {LevelFormat.MaxProps}" },
        { "collectables=" + Many("{\"position\": [4, -10], \"length\": 10}", LevelFormat.MaxCollectables + 1), "collectables", $"more than the {LevelFormat.MaxCollectables}" },
        { "goal=\"Hold them.\\nThen the finish.\"", "goal", "must be one line" },
        { "hint=\"" + new string('x', 65) + "\"", "hint", "is 65 characters long, at most 64" },
        { "goal=3", "goal", "must be a non-empty text" },
        { "walls=[{\"center\": [0, -15], \"size\": [1, 4]}]", "finish.position", "runs through walls[0]" },
    };

    /// <summary>
    /// Callers pass a limit plus one, the smallest count that must be refused. Taking the limit
    /// from LevelFormat keeps the cases right when it changes.
    /// </summary>
    private static string Many(string item, int count) => "[" + string.Join(", ", Enumerable.Repeat(item, count)) + "]";

    /// <summary>
    /// Without a usable ground no position can be measured against it. The single expected problem
    /// shows that the positions in Valid do not each add a complaint of their own.
    /// </summary>
    [Theory]
    [InlineData("-ground", "ground", "is missing")]
    [InlineData("ground=\"wide\"", "ground", "must be an array of two numbers")]
    [InlineData("ground=[5, 40]", "ground[0]", "is 5")]
    public void A_missing_or_broken_ground_is_one_problem_not_one_per_position(string change, string field, string reason)
    {
        var refused = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(Apply(Valid, change), "g.json"));

        var problem = Assert.Single(refused.Problems);
        Assert.Equal(field, problem.Field);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_naming_file_field_and_reason(string change, string field, string reason)
    {
        string json = Apply(Valid, change);

        var refused = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(json, "broken.json"));

        // Exactly one problem must name this field; problems at other fields are tolerated here.
        var problem = Assert.Single(refused.Problems, p => p.Field == field);
        Assert.Equal("broken.json", problem.File);
        Assert.Contains(reason, problem.Reason);
        // A problem of the whole file has no field part, so the message goes from "broken.json: "
        // straight to the reason; otherwise it reads like "broken.json: rope.poolSize: ".
        Assert.Contains($"broken.json: {(field.Length == 0 ? "" : field + ": ")}", refused.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_just_the_first()
    {
        // Three edits make four faults, because the wall has both an unknown field and a width of
        // 0.
        string json = Apply(Apply(Apply(Valid, "-finish"), "rope.startRopeLen=-2"), "walls=[{\"center\": [0, 0], \"size\": [0, 1], \"colour\": 2}]");

        var refused = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(json, "many.json"));

        // Sorting first keeps the test independent of the order in which the reader finds the
        // problems.
        Assert.Equal(["finish", "rope.startRopeLen", "walls[0].colour", "walls[0].size[0]"], refused.Problems.Select(p => p.Field).Order(StringComparer.Ordinal));
    }

    /// <summary>"TEXT:…" replaces the file; "a.b=json" sets a field; "a.-b" removes one.</summary>
    internal static string Apply(string json, string change)
    {
        // Tested before any parsing, because the replacement text may be broken JSON and may
        // contain any character.
        if (change.StartsWith("TEXT:", StringComparison.Ordinal))
        {
            return change["TEXT:".Length..];
        }
        // Comments must be skipped because Valid holds one, and the returned text no longer has
        // it.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // Only the first equals sign separates path from value, so the value may contain more.
        // Without one the whole change is the path, as in "rope.-poolSize".
        int eq = change.IndexOf('=');
        string path = eq < 0 ? change : change[..eq];
        var parts = path.Split('.');
        var target = root;
        // Walks down to the object that holds the last name. The objects on the way must exist,
        // and array indexes are not understood, so a change inside an array replaces the whole
        // array, as the "cameraMen=[...]" rows do.
        foreach (string part in parts[..^1])
        {
            target = target[part]!.AsObject();
        }
        string last = parts[^1];
        if (last.StartsWith('-'))
        {
            // Removing a name that is not there does nothing, so a misspelt removal leaves the
            // text valid and shows up as a missing exception in the test.
            target.Remove(last[1..]);
        }
        else
        {
            // A parsed value is written back as it was given unless someone looks inside it, so a
            // repeated key in "rope={...}" and the number 1e39 still reach the reader.
            target[last] = JsonNode.Parse(change[(eq + 1)..]);
        }
        // The result is itself valid input for Apply, which is how tests stack several changes.
        return root.ToJsonString();
    }
}
