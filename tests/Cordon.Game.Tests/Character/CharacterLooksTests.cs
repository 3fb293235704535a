/*
 * Loads real levels through LevelRun and checks that the characters can be read and told apart on
 * screen. The height test projects the mesh vertices of each character through the level's camera
 * and measures their spread in pixels. The dress test gathers the material colours of the parts
 * seen from above and compares the policeman's with those of each reporter.
 */
using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Character.CameraMan;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Game.Tests.Playthrough;

namespace Cordon.Game.Tests.Character;

/// <summary>
/// The characters as the player sees them in the default 540×960 window: tall enough to read, and the policeman's
/// top (what the steep camera shows of a figure) unlike every reporter's.
/// </summary>
public sealed class CharacterLooksTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // Index 0 is left out and the last one is included: four level files would give 1, 2 and
        // 3.
        for (int i = 1; i <= LevelRun.LevelFiles.Count - 1; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Characters_are_at_least_forty_pixels_tall_in_the_default_window(int buildIndex)
    {
        var run = new LevelRun().Load(buildIndex);
        // Heights are measured in pixels, so the window size is set before anything is projected.
        run.Runtime.Input.ScreenSize = new Vector2(540, 960);
        var scene = run.Runtime.Scene;
        // Single throws unless exactly one camera draws to the screen and not to a texture.
        var camera = scene.FindAll<Camera>().Single(c => c.TargetTexture is null);

        var police = scene.FindFirst<PoliceManController>()!.SceneObject;
        Assert.True(ScreenHeight(camera, police) >= 40f, $"policeman {ScreenHeight(camera, police):F1} px tall");
        foreach (var man in scene.FindAll<CameraMan>())
        {
            float height = ScreenHeight(camera, man.SceneObject);
            Assert.True(height >= 40f, $"{man.SceneObject.Name} {height:F1} px tall");
        }
    }

    [Fact]
    public void The_policeman_is_dressed_unlike_every_reporter_seen_from_above()
    {
        var run = new LevelRun().Load(LevelRun.LevelFiles.Count - 1);
        var scene = run.Runtime.Scene;
        var police = TopColours(scene.FindFirst<PoliceManController>()!.SceneObject);
        var reporters = scene.FindAll<CameraMan>();
        Assert.True(reporters.Count >= 3);
        var jackets = new HashSet<Color>();
        foreach (var man in reporters)
        {
            var top = TopColours(man.SceneObject);
            jackets.Add(man.SceneObject.FindDescendant("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
            // Head and torso colours: no reporter's is within reach of the policeman's.
            foreach (var mine in police)
            {
                foreach (var theirs in top)
                {
                    // A difference of 0.2 in both red and green gives about 0.28 and passes; 0.2
                    // in one channel alone does not.
                    Assert.True(Distance(mine, theirs) > 0.25f, $"{man.SceneObject.Name}: {theirs} against the policeman's {mine}");
                }
            }
        }
        Assert.True(jackets.Count >= 3, "neighbouring reporters wear different jackets");
    }

    // The colours of the head-top and torso parts, the largest areas a steep camera sees.
    private static List<Color> TopColours(SceneObject character)
    {
        var colours = new List<Color>();
        // Characters need not have all of these parts; a missing one, or one without a material,
        // is skipped.
        foreach (var name in new[] { "Body", "Vest", "CapCrown", "Hair" })
        {
            if (character.FindDescendant(name)?.GetComponent<MeshRenderer>()?.SharedMaterial is { } material)
            {
                colours.Add(material.Color);
            }
        }
        return colours;
    }

    /// <summary>
    /// Straight-line distance in RGB; alpha plays no part.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    // Screen height in pixels of every mesh vertex of the character's model, projected by the camera.
    private static float ScreenHeight(Camera camera, SceneObject character)
    {
        var renderers = new List<MeshRenderer>();
        character.GetComponentsInChildren(renderers);
        // Both extremes start at the wrong end, so the first vertex replaces them. Without any
        // vertex bottom stays below top, which the assertion after the loop reports.
        float top = float.MaxValue;
        float bottom = float.MinValue;
        foreach (var renderer in renderers)
        {
            var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null)
            {
                continue;
            }
            foreach (var vertex in mesh.Vertices)
            {
                // Vertices are stored in the mesh's own space, so the renderer's transform takes
                // them to world space before the camera projects them.
                var screen = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(vertex));
                top = MathF.Min(top, screen.Y);
                bottom = MathF.Max(bottom, screen.Y);
            }
        }
        Assert.True(bottom > top, $"{character.Name} has no mesh to draw");
        return bottom - top;
    }
}
