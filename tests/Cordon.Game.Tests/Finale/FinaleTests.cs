/*
 * Exercises the end of a level in small scenes: the camera move, the photo, the newspaper page and
 * the celebration particles. Each test gives PlayScene a Build callback, calls Load, then triggers
 * the step through a signal, the arbiter or a photo request and ticks frames before checking the
 * result. Journal entries have the form "frame:event", which lets tests check both order and
 * timing. The helpers place the two cameras at fixed spots looking at the origin, so expected
 * distances can be worked out by hand.
 */
using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.Ui;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Game.Tests.Police;
using Template.Scripts.Levels;

namespace Cordon.Game.Tests.Finale;

public class FinaleTests
{
    /// <summary>
    /// The position is 25 units from the origin it looks at, since 20² + 15² = 25²; a test below
    /// relies on that distance.
    /// </summary>
    private static Camera MainCamera(Scene scene)
    {
        var main = scene.Runtime.Templates.Instantiate(scene, LevelPropTemplates.MainCamera);
        main.Name = "Main";
        main.Transform.Position = new Vector3(0f, 20f, -15f);
        main.Transform.LookAt(Vector3.Zero);
        return main.GetComponent<Camera>()!;
    }

    private static PhotoCamera Photo(Scene scene)
    {
        var photo = scene.Runtime.Templates.Instantiate(scene, LevelPropTemplates.PhotoCameraName);
        photo.Name = "Photo";
        photo.Transform.Position = new Vector3(0f, 12f, -8f);
        photo.Transform.LookAt(Vector3.Zero);
        return photo.GetComponent<PhotoCamera>()!;
    }

    private static void Cube(Scene scene, string name, string layer, Vector3 position)
    {
        var cube = Primitives.CreateObject(scene, PrimitiveType.Cube, name);
        cube.Layer = scene.Runtime.Layers.Require(layer);
        cube.Transform.Position = position;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_camera_flies_to_centre_the_position_at_the_same_distance_and_zooms(bool alreadyCentred)
    {
        // Assigned by the Build callback, so it can be used only after Load has built the scene.
        Camera camera = null!;
        var play = new PlayScene { Build = s => camera = MainCamera(s) }.Load();
        var start = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        // A depth of 25 at the viewport's middle lands on the origin, which the camera already
        // centres, so this case asks for a move of no length. The other target lies off-centre.
        var target = alreadyCentred ? camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 25f)) : new Vector3(9f, 0f, 6f);
        float distance = Vector3.Distance(start, target);

        play.Do(() => play.Signals.Bus!.Fire(new OnMoveCamera(target)));
        play.Tick(100);
        // A size strictly between 16 and 40 halfway through shows a gradual zoom; a jump to the
        // final size would fail here. After 205 frames in all it must be exactly 40.
        Assert.InRange(camera.OrthographicSize, 16.01f, 39.99f);
        play.Tick(105);

        var viewport = camera.WorldToViewportPoint(target);
        Assert.Equal(0.5f, viewport.X, 3);
        Assert.Equal(0.5f, viewport.Y, 3);
        // Turning towards the target would centre it as well, so the unchanged distance and
        // rotation together prove that the camera only slides.
        Assert.Equal(distance, Vector3.Distance(camera.Transform.Position, target), 3);
        Assert.Equal(rotation, camera.Transform.Rotation);
        Assert.Equal(40f, camera.OrthographicSize);
        if (alreadyCentred)
        {
            Assert.True(Vector3.Distance(start, camera.Transform.Position) < 1e-3f);
        }
        Assert.Empty(play.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crime_place_photo_leaves_out_the_police_and_camera_layers_and_the_policemans_photo_shows_them(bool policeMan)
    {
        PhotoCamera photo = null!;
        Requester requester = null!;
        var play = new PlayScene
        {
            Build = s =>
            {
                MainCamera(s);
                photo = Photo(s);
                Cube(s, "Street", "Default", Vector3.Zero);
                Cube(s, "Officer", "Police", new Vector3(1.5f, 0f, 0f));
                Cube(s, "Reporter", "Camera", new Vector3(-1.5f, 0f, 0f));
            },
        }.Load();
        // Added after loading so that the request runs inside a frame's update, ahead of that
        // frame's drawing; the order checked below depends on it.
        requester = play.Scene.CreateObject("Requester").AddComponent(new Requester(play));
        play.Probe.Capture = true;
        var target = new Vector3(3f, 0f, 2f);
        var camera = photo.Camera!;
        Assert.False(camera.Enabled);

        // Only the policeman's photo takes a target. Nothing runs yet: the delegate waits for the
        // Requester's update in the next tick.
        requester.Request = policeMan ? () => photo.TakePhotoPoliceMan(target) : photo.TakePhotoCrimePlace;
        play.Tick();

        Assert.Equal(policeMan ? ["Camera", "Default", "Police"] : ["Default"], play.Probe.DrawnLayers["Photo"].Order());
        // The main camera still draws all three layers, so leaving layers out affects the photo
        // camera alone.
        Assert.Equal(["Camera", "Default", "Police"], play.Probe.DrawnLayers["Main"].Order());
        Assert.False(camera.Enabled);
        Assert.Same(camera.TargetTexture, Assert.Single(play.Photos).Texture);
        if (policeMan)
        {
            var viewport = camera.WorldToViewportPoint(target);
            Assert.Equal(0.5f, viewport.X, 3);
            Assert.Equal(0.5f, viewport.Y, 3);
            Assert.Equal(12f, camera.OrthographicSize);
        }
        else
        {
            Assert.Equal(8f, camera.OrthographicSize);
        }
        // Published after that frame's drawing, never inside the request.
        long frame = play.Frame;
        // The prefix filter keeps everything this frame wrote, so the four entries must be the
        // only ones and come in this order.
        Assert.Equal([$"{frame}:request", $"{frame}:requested", $"{frame}:draw", $"{frame}:gazeta"], play.Journal.Where(e => e.StartsWith($"{frame}:", StringComparison.Ordinal)));
        play.Probe.Capture = false;
        // No request is pending in this frame, so a second photo would mean that the first request
        // was repeated.
        play.Tick();
        Assert.Single(play.Photos);
    }

    /// <summary>
    /// Both ways of ending give the same events at the same times; they differ only in whether the
    /// photo camera's mask includes the Police and Camera layers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_man_finale_shows_the_newspaper_four_seconds_after_the_event_and_loses_seven_seconds_after_it(bool policeMan)
    {
        PhotoCamera photo = null!;
        var play = new PlayScene
        {
            Build = s =>
            {
                MainCamera(s);
                photo = Photo(s);
                s.Runtime.Templates.Instantiate(s, GameUiTemplate.Name);
            },
        }.Load();
        var gameUi = play.Find<GameUi>();
        play.StartLevel();
        Assert.True(gameUi.View!.ActiveSelf);
        var position = new Vector3(4f, 0f, 3f);
        long start = play.Frame;

        play.Do(() =>
        {
            if (policeMan)
            {
                play.Arbiter.AddCollisionCameraMan(position);
            }
            else
            {
                play.Arbiter.AddFinishedCameraMan(position);
            }
        });
        // The loss comes at most 201 + 151 = 352 frames after the start, so 400 frames cover the
        // whole sequence.
        play.Tick(400);

        // Frames of 0.02 s: a wait of game time ends in its last frame or, as float time falls a hair short, the next.
        var events = play.Journal.Where(e => !e.EndsWith(":draw", StringComparison.Ordinal)).Select(e => e.Split(':')).ToList();
        // Draw entries are dropped because they would bury the three events. After the split,
        // element 0 is the frame number and element 1 the event text.
        Assert.Equal(["move camera <4, 0, 3>", "gazeta", "loss"], events.Select(e => e[1]));
        Assert.Equal(start, long.Parse(events[0][0], global::System.Globalization.CultureInfo.InvariantCulture));
        long gazeta = long.Parse(events[1][0], global::System.Globalization.CultureInfo.InvariantCulture);
        long loss = long.Parse(events[2][0], global::System.Globalization.CultureInfo.InvariantCulture);
        // At 0.02 s a frame, 200 frames are the four seconds until the newspaper, and 150 more are
        // the three seconds that bring the loss to seven.
        Assert.InRange(gazeta - start, 200, 201);
        Assert.InRange(loss - gazeta, 150, 151);
        var page = gameUi.GazetaHandler!;
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Same(photo.Camera!.TargetTexture, page.CrimePhoto!.Texture);
        Assert.False(gameUi.View.ActiveSelf);
        var mask = photo.Camera.CullingMask;
        var layers = play.Runtime.Layers;
        Assert.Equal(policeMan, mask.Contains(layers.Require("Police")));
        Assert.Equal(policeMan, mask.Contains(layers.Require("Camera")));
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_newspaper_photo_arriving_while_the_panel_is_hidden_still_shows_and_a_later_one_replaces_it()
    {
        var play = new PlayScene { Build = s => s.Runtime.Templates.Instantiate(s, GameUiTemplate.Name) }.Load();
        var gameUi = play.Find<GameUi>();
        // The level was never started here, so the panel is hidden before the first photo arrives.
        Assert.False(gameUi.View!.ActiveSelf);
        var first = new RenderTexture(4, 4, "first");
        var second = new RenderTexture(4, 4, "second");

        play.Do(() => play.Signals.Bus!.Fire(new ShowFinalGazeta(first)));
        play.Tick(50);
        var page = gameUi.GazetaHandler!;
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Same(first, page.CrimePhoto!.Texture);
        Assert.Equal(Vector3.One, page.Transform.LocalScale);

        play.Do(() => play.Signals.Bus!.Fire(new ShowFinalGazeta(second)));
        Assert.Same(second, page.CrimePhoto.Texture);
        // The page had settled at scale one after the first photo, so another scale right after
        // the second signal shows that its appearance starts afresh.
        Assert.NotEqual(Vector3.One, page.Transform.LocalScale);
        Assert.False(gameUi.View.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Celebration_effects_play_on_a_win_only_and_inactive_ones_stay_silent(bool isWin)
    {
        var play = new PlayScene { Build = s => s.Runtime.Templates.Instantiate(s, LevelPropTemplates.Celebration) }.Load();
        var celebration = play.Find<FinalParticles>();
        var effects = new List<ParticleEffect>();
        celebration.SceneObject.GetComponentsInChildren(effects);
        Assert.Equal(2, effects.Count);
        // Switched off before the signal, so even on a win only the first effect may play.
        effects[1].SceneObject.SetActive(false);

        play.Do(() => play.Signals.Bus!.Fire(new FinishLevelHandler.FinishSignal(isWin, 0, true)));

        Assert.Equal(isWin, effects[0].IsPlaying);
        Assert.False(effects[1].IsPlaying);
    }

    /// <summary>Makes a photo request inside a frame, as the arbiter's wait callback does, and marks it in the journal.</summary>
    private sealed class Requester(PlayScene owner) : Behaviour
    {
        /// <summary>
        /// Null means that nothing is pending. A request set between ticks runs in the next frame's
        /// update.
        /// </summary>
        public Action? Request { get; set; }

        protected override void OnFrame()
        {
            if (Request is not { } request)
            {
                return;
            }
            // Cleared before the call so that a request runs in one frame only; clearing it
            // afterwards would also wipe out a new request set during the call.
            Request = null;
            owner.Write("request");
            request();
            owner.Write("requested");
        }
    }
}
