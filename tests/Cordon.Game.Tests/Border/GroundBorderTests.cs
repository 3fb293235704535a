/*
 * Drives the policeman against the border of each level and checks that he never leaves the
 * ground. For each direction a fresh LevelRun is loaded, cleared of what could end the walk early,
 * and played with one ten-second segment. The recorded samples then give his farthest reach and
 * his last position.
 */
using System.Numerics;
using _Project.Scripts.General;
using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;
using Cordon.Game.Tests.Playthrough;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Border;

public class GroundBorderTests
{
    // Each edge and each corner, at full deflection.
    private static readonly Vector2[] Directions =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public static TheoryData<int, string> Levels() => LevelRun.LevelTable();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Walking_against_every_edge_for_ten_seconds_keeps_the_policeman_on_the_ground(int index, string file)
    {
        var level = LevelFileReader.Load(Path.Combine(LevelRun.ContentFolder, file), file);
        // The ground's second measure is its depth, so half.Y is compared with world Z below.
        var half = level.Ground / 2f;
        int reachedEdge = 0;
        foreach (var direction in Directions)
        {
            var run = new LevelRun(new MemoryPreferences()).Load(index);
            // Nothing else may end the walk: no reporters, no finish, rope enough never to tear.
            foreach (var man in run.Runtime.Scene.FindAll<CameraManComponent>())
            {
                man.SceneObject.SetActive(false);
            }
            run.Runtime.Scene.FindFirst<Finish>()!.SceneObject.SetActive(false);
            run.Rope.AddRope(10000f);

            run.Play(new Solution([new SolutionSegment(10f, direction)]), limitSeconds: 11f);

            Assert.False(run.LossScreenShown, $"{file} {direction}: {run.Describe()}");
            float reachX = run.Samples.Max(s => MathF.Abs(s.PoliceMan.X));
            float reachZ = run.Samples.Max(s => MathF.Abs(s.PoliceMan.Z));
            Assert.True(reachX <= half.X && reachZ <= half.Y, $"{file} {direction}: left the ground ({reachX:0.00}, {reachZ:0.00}) of half-size {half}");
            // Where nothing else (the car, a wall) stood in his way, he walked right up to the edge and stayed there.
            var last = run.Samples[^1].PoliceMan;
            // Each difference is negative inside the ground, and the larger one belongs to the
            // nearer edge. With a half-width of 10, a last X of 8.7 gives -1.3 and counts as
            // reaching the edge.
            if (MathF.Max(MathF.Abs(last.X) - half.X, MathF.Abs(last.Z) - half.Y) > -1.5f)
            {
                reachedEdge++;
            }
        }
        // Obstacles may stop some walks short, so half of the eight directions are enough.
        Assert.True(reachedEdge >= 4, $"{file}: the edge was reached in only {reachedEdge} of {Directions.Length} directions");
    }
}
