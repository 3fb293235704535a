using _Project.Scripts.Character;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace Cordon.Game.Tests.Playthrough;

/// <summary>
/// The street a level builds is marked as static geometry so that the renderer merges its meshes. These tests hold
/// the marks to the truth: played by its solution, with the draw list worked out every frame as the window does, no
/// level ever changes a merged object, and nothing that moves, hides or changes colour is among them.
/// </summary>
public class StaticStreetTests
{
    public static TheoryData<int, string> Levels() => LevelRun.LevelTable();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_merged_as_static_street_changes_while_the_level_is_played_and_won(int index, string file)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(index);
        var list = new DrawList();
        list.Build(run.Runtime.Scene);
        var merged = new List<MeshRenderer>();
        list.CollectMergedRenderers(merged);

        run.Play(LevelRun.SolutionOf(file), duringPlay: r => list.Build(r.Runtime.Scene));
        list.Build(run.Runtime.Scene);

        Assert.True(run.WinScreenShown, $"{file}: {run.Describe()}");
        Assert.Equal(0, list.DissolvedGroups);
        Assert.DoesNotContain(run.Log.TextsAt(LogLevel.Warning), t => t.Contains("static geometry", StringComparison.Ordinal));
        // The ground, the kerbs, the lines, the posts and the props: a level's street is a good many renderers.
        Assert.True(merged.Count >= 40, $"{file}: only {merged.Count} renderers merged");
        var moving = merged.Where(r => MovedByCode(r.SceneObject)).Select(r => r.SceneObject.Name).ToList();
        Assert.True(moving.Count == 0, $"{file}: merged although code changes them: {string.Join(", ", moving)}");
    }

    // Under the policeman, a reporter, the rope, the finish, a collectable or the fluttering tape.
    private static bool MovedByCode(SceneObject sceneObject)
    {
        for (var at = sceneObject.Transform; at is not null; at = at.Parent)
        {
            var o = at.SceneObject;
            if (o.GetComponent<PoliceManController>() is not null || o.GetComponent<CameraMan>() is not null || o.GetComponent<RopeActor>() is not null
                || o.GetComponent<Finish>() is not null || o.GetComponent<RopeCollectable>() is not null || o.GetComponent<TapeFlutter>() is not null)
            {
                return true;
            }
        }
        return false;
    }
}
