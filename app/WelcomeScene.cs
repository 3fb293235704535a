/*
 * Builds a small scene in code: Build, held by the scene definition, creates the camera, the lit
 * shapes, their shadows and the title. Two behaviours then animate the shapes each frame. Spin
 * adds a little rotation to the current one, while Bob works out its height afresh from a
 * remembered start position and the running time.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.App;

/// <summary>
/// The scene the app shows while the game's own build list is not wired in: a ground, a few lit shapes under an
/// orthographic camera like the game's, and the title "Cordon" (painted by <see cref="WelcomeOverlay"/>).
/// </summary>
public static class WelcomeScene
{
    public const string Name = "Welcome";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 14f, -12f);
        // The position is set before aiming, since the direction runs from it to the target: (0,
        // -14, 13.5), about 46 degrees downwards.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.BackgroundColor = new Vector4(0.53f, 0.72f, 0.9f, 1f);

        var ground = Primitives.CreateObject(scene, PrimitiveType.Plane, "Ground", material: Lit("Ground", new Color(0.45f, 0.62f, 0.38f)));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        // Characters stand with their object's origin on the ground; the body is a child above it.
        var police = scene.CreateObject("Policeman");
        police.Transform.Position = new Vector3(-2.5f, 0f, 0f);
        // The shadow belongs to the parent, which Bob does not move, so it stays put while the
        // body rises and falls.
        AddShadow(police, 0.55f);
        var body = Primitives.CreateObject(scene, PrimitiveType.Capsule, "Body", police, Lit("Police", new Color(0.16f, 0.3f, 0.75f)));
        body.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        body.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        // Around the local height of 1.1 set above, the body moves between 0.85 and 1.35.
        body.AddComponent<Bob>().Height = 0.25f;

        var box = Primitives.CreateObject(scene, PrimitiveType.Cube, "Crate", material: Lit("Crate", new Color(0.8f, 0.55f, 0.25f)));
        box.Transform.Position = new Vector3(2.5f, 0.75f, 1.5f);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.AddComponent<Spin>().DegreesPerSecond = 30f;

        var ballSpot = scene.CreateObject("Ball");
        ballSpot.Transform.Position = new Vector3(0f, 0f, 3.5f);
        AddShadow(ballSpot, 0.7f);
        var ball = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Ball Body", ballSpot, Lit("Ball", new Color(0.85f, 0.2f, 0.2f)));
        ball.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        ball.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        // The centre moves between 0.8 and 1.6 above the spot on the ground.
        ball.AddComponent<Bob>().Height = 0.4f;

        var post = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Post", material: Lit("Post", new Color(0.95f, 0.85f, 0.2f)));
        post.Transform.Position = new Vector3(0f, 0.75f, -2.5f);
        post.Transform.LocalScale = new Vector3(0.5f, 0.75f, 0.5f);

        var title = scene.CreateObject("Title");
        var text = title.AddComponent<WelcomeTitle>();
        text.Text = "Cordon";
        text.Subtitle = "Keep the reporters behind the rope";
    }

    /// <summary>
    /// Each call makes a new material, so changing one shape's colour leaves the others alone.
    /// </summary>
    private static Material Lit(string name, Color color) => new(name) { Color = color };

    private static void AddShadow(SceneObject target, float radius) => target.AddComponent<BlobShadow>().Radius = radius;

    /// <summary>Turns its object about the world's up axis.</summary>
    public sealed class Spin : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 45f;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: the crate's
        /// 30 degrees per second is half a degree in a frame of 1/60 s.
        /// </summary>
        protected override void OnFrame() =>
            Transform.Rotation = Rotations.Yaw(DegreesPerSecond * Runtime.Time.DeltaTime) * Transform.Rotation;
    }

    /// <summary>Moves its object gently up and down.</summary>
    public sealed class Bob : Behaviour
    {
        private Vector3 _start;

        public float Height { get; set; } = 0.2f;

        /// <summary>
        /// Taken at the first frame, when Build has already placed the object; a start read before
        /// that would bob around the wrong point.
        /// </summary>
        protected override void OnFirstFrame() => _start = Transform.LocalPosition;

        /// <summary>
        /// The offset is added to the fixed start, not to the current position, so errors do not
        /// pile up, but local positions set elsewhere are overwritten. A full cycle takes 2π / 3,
        /// about 2.1 seconds.
        /// </summary>
        protected override void OnFrame() =>
            Transform.LocalPosition = _start + new Vector3(0f, Height * MathF.Sin(Runtime.Time.Time * 3f), 0f);
    }
}
