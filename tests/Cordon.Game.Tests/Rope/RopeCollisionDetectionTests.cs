using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Rope;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;
using Cordon.Game.Tests.Character;

namespace Cordon.Game.Tests.Rope;

public class RopeCollisionDetectionTests
{
    /// <summary>
    /// A level with a solver carrying the detector and one camera man. The solver holds no rope, and the scene is
    /// not ticked while the steps are scripted, so only the scripted contact lists reach the detector.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            Scene = new ReporterScene
            {
                Extra = s =>
                {
                    var solver = s.CreateObject("Solver");
                    solver.AddComponent<RopeSolver>();
                    Detector = solver.AddComponent<RopeCollisionDetection>();
                    var post = s.CreateObject("Post");
                    post.Transform.Position = new Vector3(5, 0, 5);
                    post.AddComponent(new SphereCollider());
                    Post = post.AddComponent<RopeCollider>();
                },
            }.Spot(0, 0, 30).Man("cm", 0, 0, 0).Load();
            Man = Scene.Get("cm");
            ManCollider = Man.SceneObject.GetComponent<RopeCollider>()!;
        }

        public ReporterScene Scene { get; }

        public RopeCollisionDetection Detector { get; private set; } = null!;

        public RopeCollider Post { get; private set; } = null!;

        public CameraMan Man { get; }

        public RopeCollider ManCollider { get; }

        public List<string> Events { get; } = [];

        public int Step { get; private set; }

        /// <summary>
        /// One solver step with these contacts. Entries and exits are seen through the touch flag, which the entry
        /// sets and the exit clears: it is cleared before the contacts and set before the end of the step.
        /// </summary>
        public void RunStep(params RopeContact[] contacts)
        {
            Step++;
            Man.IsCollided = false;
            Detector.HandleContacts(contacts);
            if (Man.IsCollided)
            {
                Events.Add($"{Step}:enter");
            }
            Man.IsCollided = true;
            Detector.OnRopeUpdate(null!);
            if (!Man.IsCollided)
            {
                Events.Add($"{Step}:exit");
            }
        }

        public RopeContact Touch(float distance = 0f, RopeCollider? collider = null) =>
            new(null!, particleIndex: 7, colliderIndex: (collider ?? ManCollider).Index, distance, Vector3.UnitY, Vector3.Zero);
    }

    [Fact]
    public void A_rope_that_keeps_touching_reports_one_entry_and_no_exit()
    {
        var f = new Fixture();
        for (int i = 0; i < 60; i++)
        {
            f.RunStep(f.Touch(), f.Touch(-0.01f));
        }

        Assert.Equal(["1:enter"], f.Events);
        Assert.Equal(19, f.Detector.CountdownOf(f.ManCollider));
    }

    [Theory]
    // Next contact k+1 … k+18: nothing, still held.
    [InlineData(1, new[] { "1:enter" })]
    [InlineData(18, new[] { "1:enter" })]
    // k+19 and k+20: a second entry without an exit in between (at k+20 the due exit is overtaken).
    [InlineData(19, new[] { "1:enter", "20:enter" })]
    [InlineData(20, new[] { "1:enter", "21:enter" })]
    // k+21 or later: the exit at the end of step k+20, then a new entry.
    [InlineData(21, new[] { "1:enter", "21:exit", "22:enter" })]
    [InlineData(30, new[] { "1:enter", "21:exit", "31:enter" })]
    public void The_countdown_of_twenty_decides_entries_and_exits(int nextContactAfter, string[] expected)
    {
        var f = new Fixture();
        f.RunStep(f.Touch());
        for (int i = 1; i < nextContactAfter; i++)
        {
            f.RunStep();
        }
        f.RunStep(f.Touch());
        for (int i = 0; i < 5; i++)
        {
            f.RunStep(f.Touch());
        }

        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void One_contact_then_none_reports_one_entry_and_twenty_steps_later_one_exit()
    {
        var f = new Fixture();
        f.RunStep(f.Touch());
        for (int i = 0; i < 60; i++)
        {
            f.RunStep();
        }

        Assert.Equal(["1:enter", "21:exit"], f.Events);
        Assert.Equal(-41, f.Detector.CountdownOf(f.ManCollider));
    }

    [Theory]
    [InlineData(0.025f, false)]
    [InlineData(0.0249f, true)]
    [InlineData(-0.3f, true)]
    public void Only_contacts_nearer_than_the_threshold_count(float distance, bool counts)
    {
        var f = new Fixture();

        f.RunStep(f.Touch(distance));

        Assert.Equal(counts ? ["1:enter"] : [], f.Events);
    }

    [Fact]
    public void Contacts_with_colliders_not_tagged_camera_or_unknown_indices_are_ignored()
    {
        var f = new Fixture();

        f.RunStep(f.Touch(-0.5f, f.Post), new RopeContact(null!, 0, 999, -1f, Vector3.UnitY, Vector3.Zero));

        Assert.Empty(f.Events);
        Assert.Null(f.Detector.CountdownOf(f.Post));
        Assert.Empty(f.Scene.Errors);
    }

    [Fact]
    public void A_collider_tagged_camera_without_a_camera_man_is_ignored_with_one_warning()
    {
        var f = new Fixture();
        f.Post.SceneObject.Tag = "Camera";

        f.RunStep(f.Touch(0f, f.Post));
        f.RunStep(f.Touch(0f, f.Post));

        Assert.Null(f.Detector.CountdownOf(f.Post));
        Assert.Single(f.Scene.Log.TextsAt(Cordon.Engine.Diagnostics.LogLevel.Warning), t => t.Contains("Post"));
    }

    [Fact]
    public void The_events_drive_the_camera_man_between_run_and_wait()
    {
        var f = new Fixture();
        f.Scene.StartRunning("cm");

        f.Detector.HandleContacts([f.Touch()]);
        Assert.Equal(CameraMan.WaitObstacleName, f.Scene.StateOf("cm"));
        for (int i = 0; i <= 20; i++)
        {
            f.Detector.OnRopeUpdate(null!);
        }

        Assert.Equal(CameraMan.RunName, f.Scene.StateOf("cm"));
        Assert.False(f.Man.IsCollided);
    }
}
