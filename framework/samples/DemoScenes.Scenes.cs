using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Samples.DI;
using Template.Samples.Monetization;
using Template.Samples.Pool;
using Template.Samples.Signals;
using Template.Scripts.Levels;

namespace Template.Samples;

// The builders of the demonstration scenes. World layout: the camera looks along +z at the x-y plane, in which the
// sample objects move (up is +y, right is +x).
public static partial class DemoScenes
{
    /// <summary>Name of the pool sample's blueprint template, registered by the "pool" scene when it is built.</summary>
    public const string PoolBlueprint = "PoolSampleObject";

    /// <summary>Starting points of the injection sample's two movers, world units.</summary>
    public static readonly Vector3 ControllerStart = new(-2f, 0f, 0f);
    public static readonly Vector3 SingleStart = new(2f, 0f, 0f);

    // Pool copies are laid out in a row, one slot per copy made in the scene.
    private const float PoolSpacing = 1.5f;

    private static void BuildInjection(Scene scene)
    {
        var system = AddSystem(scene);
        SystemTemplate.AddService<InputSystem>(system);
        AddCamera(scene);

        var player = AddCube(scene, "Player", ControllerStart, new Color(0.25f, 0.55f, 0.95f));
        player.AddComponent<PlayerController>();

        var single = AddCube(scene, "PlayerSingle", SingleStart, new Color(0.95f, 0.55f, 0.2f));
        single.AddComponent<PlayerSingle>();
        scene.CreateObject("PlayerMoveController").AddComponent<PlayerMoveController>();

        var crate = AddCube(scene, "Crate", new Vector3(0f, -2.5f, 0f), new Color(0.6f, 0.45f, 0.3f));
        crate.Transform.LocalScale = new Vector3(0.6f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        crate.AddComponent<GetRigidbody>();

        AddCaption(scene, "Injection", "W A S D move both cubes: the blue one reads\nthe injected InputSystem, the orange one is\nthe injected PlayerSingle");
    }

    private static void BuildSignals(Scene scene)
    {
        AddSystem(scene);
        AddCamera(scene);
        scene.CreateObject("InputSignalSystem").AddComponent<InputSignalSystem>();
        var player = AddCube(scene, "Player", Vector3.Zero, new Color(0.35f, 0.8f, 0.45f));
        player.AddComponent<PlayerSignalController>();
        AddCaption(scene, "Signals", "W A S D fire InputSignalData signals;\nPlayerSignalController moves the cube");
    }

    private static void BuildPool(Scene scene)
    {
        // The blueprint is authored with the scene: each copy takes the next slot of the row.
        scene.Runtime.Templates.Register(PoolBlueprint, root =>
        {
            int made = root.Scene.FindAll<PoolObjectMono>(includeInactive: true).Count;
            root.Transform.LocalPosition = new Vector3(-4.5f + (made % 7) * PoolSpacing, 1.5f - (made / 7) * PoolSpacing, 0f);
            AddCubeParts(root, new Color(0.85f, 0.35f, 0.6f));
            root.AddComponent<PoolObjectMono>();
        });
        AddSystem(scene);
        AddCamera(scene);
        scene.CreateObject("PoolController").AddComponent<PoolController>().Blueprint = PoolBlueprint;
        AddCaption(scene, "Pool", "Release Space: a cube leaves the pool\n(a new copy when none is idle) and goes\nback 2 seconds later; oldest first");
    }

    private static void BuildMoney(Scene scene)
    {
        AddSystem(scene);
        AddCamera(scene);
        var canvas = AddCaption(scene, "Money", "The buttons change the stored money;\n-20 works only from 20 on");
        var middle = new Vector2(0.5f, 0.5f);
        var text = UiObjects.CreateLabel(canvas.SceneObject, "MoneyText", middle, new Vector2(0f, 220f), new Vector2(900f, 200f), "", 160f, Color.White);

        var example = canvas.SceneObject.AddComponent<MoneyExample>();
        example.MoneyText = text;
        AddButton(canvas.SceneObject, "IncrementButton", new Vector2(-230f, -120f), new Color(0.2f, 0.7f, 0.4f), "+10", example.OnIncrepemtnWith10);
        example.Decrement = AddButton(canvas.SceneObject, "DecrementButton", new Vector2(230f, -120f), new Color(0.9f, 0.35f, 0.3f), "-20", example.OnDecrementWith20);
    }
}
