/*
 * Tests single steps of the policeman's walk by calling Run directly, with no stick and without
 * starting the level. A helper loads a PlayScene with the given speeds and returns his handler and
 * transform. Each call to Run stands for one frame of 0.02 seconds, so displacement and turn can
 * be worked out by hand.
 */
using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Content.Templates;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Game.Tests.Police;

public class PoliceManHandlerTests
{
    /// <summary>
    /// Also passed to the scene as its frame time. The expected values depend on it: speed 50 ×
    /// 0.02 gives exactly 1 unit a frame at full stick.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The speeds are set before the policeman is created, as Tune runs ahead of Build. His object
    /// is assigned inside Build, so it can be read once Load has returned.
    /// </summary>
    private static (PlayScene Scene, PoliceManHandler Handler, Transform Body) PoliceMan(float moveSpeed = 50f, float rotationSpeed = 5f, Action<Scene>? extra = null)
    {
        SceneObject man = null!;
        var scene = new PlayScene(Dt)
        {
            Tune = c =>
            {
                c.GeneralConfigs.MoveSpeed = moveSpeed;
                c.GeneralConfigs.RotationSpeed = rotationSpeed;
            },
            Build = s =>
            {
                man = s.Runtime.Templates.Instantiate(s, PoliceManTemplate.Name);
                extra?.Invoke(s);
            },
        }.Load();
        return (scene, man.GetComponent<PoliceManHandler>()!, man.Transform);
    }

    /// <summary>
    /// Degrees from +z towards +x: X comes first in Atan2, so facing +z gives 0 and facing +x gives
    /// 90.
    /// </summary>
    private static float Heading(Transform transform)
    {
        var forward = transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
    }

    [Theory]
    // Stick, expected displacement of one frame at MoveSpeed 50 (50 × length² × 0.02 along the stick), heading.
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, -1f, 0f, -90f)]
    [InlineData(0.5f, 0f, 0.25f, 0f, 90f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f, 36.869896f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void One_frame_walks_moveSpeed_times_length_squared_along_the_stick_and_faces_its_heading(float h, float v, float dx, float dz, float heading)
    {
        // RotationSpeed × dt = 1: the turn completes in the frame.
        var (scene, handler, body) = PoliceMan(rotationSpeed: 1f / Dt);
        // Starting at 45 degrees means no row already has its heading. The row with a zero stick
        // therefore shows that he turns to 0 without walking.
        scene.Do(() => body.Rotation = Rotations.Yaw(45f));
        var before = body.Position;

        scene.Do(() => handler.Run(h, v));

        var moved = body.Position - before;
        Assert.Equal(dx, moved.X, 4);
        Assert.Equal(0f, moved.Y, 6);
        Assert.Equal(dz, moved.Z, 4);
        // Compares angles across the wrap: a heading of -180 against 180 gives (-360 + 540) % 360
        // - 180 = 0.
        float error = MathF.Abs(((Heading(body) - heading + 540f) % 360f) - 180f);
        Assert.True(error < 0.01f, $"heading {Heading(body)}, expected {heading}");
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_slow_turn_closes_only_part_of_the_way_and_a_rotation_speed_of_zero_never_turns_but_still_walks()
    {
        // RotationSpeed × dt is 0.1 here, so one call must leave most of the 90 degrees open, and
        // 200 more must close it.
        var (slow, slowHandler, slowBody) = PoliceMan(rotationSpeed: 5f);
        slow.Do(() => slowHandler.Run(1f, 0f));
        float first = Heading(slowBody);
        Assert.InRange(first, 1f, 20f);
        for (int i = 0; i < 200; i++)
        {
            slow.Do(() => slowHandler.Run(1f, 0f));
        }
        Assert.Equal(90f, Heading(slowBody), 1);

        var (still, stillHandler, stillBody) = PoliceMan(rotationSpeed: 0f);
        still.Do(() => stillHandler.Run(1f, 0f));
        Assert.Equal(0f, Heading(stillBody), 4);
        Assert.Equal(1f, stillBody.Position.X, 4);
    }

    /// <summary>
    /// At speed 5 a step is 0.1 units, so 100 calls would take him 10 units if nothing stood in the
    /// way. Both boxes are 10 wide and centred on his path, so he cannot slip round them, and x
    /// must stay 0.
    /// </summary>
    [Fact]
    public void A_wall_stops_him_and_his_own_rope_does_not()
    {
        var (scene, handler, body) = PoliceMan(moveSpeed: 5f, extra: s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, 3f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 3f, 1f) });
            var rope = s.CreateObject("RopeLike");
            rope.Layer = s.Runtime.Layers.Require("Rope");
            rope.Transform.Position = new Vector3(0f, 0.5f, 1f);
            rope.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 0.2f) });
        });

        for (int i = 0; i < 100; i++)
        {
            scene.Do(() => handler.Run(0f, 1f));
        }

        // Past the rope-layer box at z = 1; held at the wall face (z = 2.5) by his radius.
        Assert.InRange(body.Position.Z, 2.5f - PoliceManTemplate.BodyRadius - 0.05f, 2.5f - PoliceManTemplate.BodyRadius + 0.001f);
        Assert.Equal(0f, body.Position.X, 3);
    }
}
