/*
 * Checks how CrimePlaceSystem picks a camera spot for a character, and which incomplete levels its
 * Validate refuses. The choice has two stages: first the crime place whose own position is
 * nearest, then the nearest spot within that place. Level builds a small scene from positions
 * alone, and Ask puts a new character into it and returns the name of the chosen spot, so the
 * names Place{p}.Spot{s} tie the expected answers to the order of the arguments.
 */
using Cordon.Engine.Content;
using System.Numerics;
using _Project.Scripts.General;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;

namespace Cordon.Game.Tests.General;

public class CrimePlaceTests
{
    /// <summary>A scene with a container and the crime places described by <paramref name="places"/>: (own position, spots).</summary>
    private static (GameRuntime Runtime, CrimePlaceSystem System) Level(params (Vector3 At, Vector3[] Spots)[] places)
    {
        var runtime = new GameRuntime();
        // Assigned inside the scene delegate, so it is set only once LoadScene has built the
        // scene.
        CrimePlaceSystem? system = null;
        runtime.LoadScene(new SceneDefinition("crime places", scene =>
        {
            scene.CreateObject("System").AddComponent<MonoDI>();
            system = scene.CreateObject("CrimePlaces").AddComponent<CrimePlaceSystem>();
            for (int p = 0; p < places.Length; p++)
            {
                var owner = scene.CreateObject($"Place{p}");
                owner.Transform.Position = places[p].At;
                var place = owner.AddComponent<CrimePlace>();
                var contour = scene.CreateObject($"Contour{p}", owner);
                contour.Transform.Position = places[p].At;
                // The contour is filled in for each place, because Validate refuses a place
                // without one. The test for that fault removes it again.
                place.CrimeContour = contour.Transform;
                for (int s = 0; s < places[p].Spots.Length; s++)
                {
                    var spot = scene.CreateObject($"Place{p}.Spot{s}", owner);
                    spot.Transform.Position = places[p].Spots[s];
                    place.Positions.Add(spot.Transform);
                }
                system.CrimePlaces.Add(place);
            }
        }));
        runtime.Tick(0.02f);
        return (runtime, system!);
    }

    /// <summary>
    /// Each call adds another character and leaves the earlier ones in the scene, which the test of
    /// unreserved spots depends on.
    /// </summary>
    private static string Ask(GameRuntime runtime, CrimePlaceSystem system, Vector3 from)
    {
        var character = runtime.Scene.CreateObject("Character");
        character.Transform.Position = from;
        var data = system.GetCrimePlace(character.Transform)!;
        // The spot and the contour are children of one owner, so equal parents show that both
        // answers come from the same crime place.
        Assert.Same(data.CameraPlace.Parent, data.CrimePlace.Parent);
        return data.CameraPlace.SceneObject.Name;
    }

    public static TheoryData<string, Vector3, string> Choices => new()
    {
        // Exactly between two spots: the one listed first.
        { "between", new Vector3(0, 0, 0), "Place0.Spot0" },
        // Height counts: the spot 5 above is farther than the one 4 away on the ground.
        { "height", new Vector3(0, 0, 10), "Place0.Spot3" },
        // Of two crime places the one whose own position is nearer wins, though the other has the nearer spot.
        { "own position", new Vector3(28, 0, 0), "Place0.Spot1" },
        // A crime place with one spot sends everyone assigned to it there.
        { "single spot", new Vector3(60, 0, 3), "Place1.Spot0" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_nearest_spot_of_the_crime_place_whose_own_position_is_nearest(string label, Vector3 from, string expected)
    {
        // From (28, 0, 0) Place0 is 28 away and Place1 is 32, so Place0 wins although Place1's
        // spot is only 1 away. Within Place0, Spot1 and Spot3 are both 26 away (24² + 10² = 26²),
        // and the one listed first is taken. From (0, 0, 10) Spot2 is 5 away and Spot3 is 4.
        var (runtime, system) = Level(
            (new Vector3(0, 0, 0), [new Vector3(-2, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 5, 10), new Vector3(4, 0, 10)]),
            (new Vector3(60, 0, 0), [new Vector3(29, 0, 0)]));

        // Comparing inside Assert.True lets a failure show the label of the row.
        Assert.True(expected == Ask(runtime, system, from), label);
    }

    [Fact]
    public void Spots_are_not_reserved_two_men_near_one_spot_are_both_sent_there()
    {
        var (runtime, system) = Level((Vector3.Zero, [new Vector3(0, 0, 5), new Vector3(0, 0, -5)]));

        Assert.Equal("Place0.Spot0", Ask(runtime, system, new Vector3(1, 0, 3)));
        // Both men stand equally far from Spot0, about 2.2, and the first is still in the scene
        // when the second asks.
        Assert.Equal("Place0.Spot0", Ask(runtime, system, new Vector3(-1, 0, 3)));
    }

    [Fact]
    public void A_complete_level_passes_the_check()
    {
        var (_, system) = Level((Vector3.Zero, [Vector3.One]));
        // There is nothing to assert: Validate throws on a faulty level, so returning is the pass.
        system.Validate("levels/level01.json");
    }

    [Theory]
    [InlineData("no crime place", "crimePlaces", "at least one crime place")]
    [InlineData("no spot", "crimePlaces[0].positions", "needs at least one camera spot")]
    [InlineData("no contour", "crimePlaces[0].crimeContour", "has no crime contour")]
    public void A_level_that_leaves_a_query_without_answer_is_refused_naming_the_file(string fault, string field, string reason)
    {
        var (_, system) = fault == "no crime place" ? Level() : Level((Vector3.Zero, []));
        if (fault == "no contour")
        {
            // Adding a spot cures the other fault, so that the missing contour is the only one
            // left to report.
            system.CrimePlaces[0].Positions.Add(system.Transform);
            system.CrimePlaces[0].CrimeContour = null;
        }

        var failure = Assert.Throws<ContentFileException>(() => system.Validate("levels/level07.json"));

        Assert.Equal("levels/level07.json", failure.File);
        // The index in the field name counts from 0, like the CrimePlaces list.
        Assert.Equal(field, failure.Field);
        Assert.Contains(reason, failure.Message);
        Assert.StartsWith("levels/level07.json", failure.Message);
    }

    [Fact]
    public void Without_a_usable_crime_place_the_query_answers_nothing()
    {
        var (runtime, system) = Level((Vector3.Zero, []));
        var character = runtime.Scene.CreateObject("Character");

        // A place without spots yields null from the system as well as from the place itself, so
        // callers must be ready for no answer.
        Assert.Null(system.GetCrimePlace(character.Transform));
        Assert.Null(system.CrimePlaces[0].GetPlace(character.Transform));
    }
}
