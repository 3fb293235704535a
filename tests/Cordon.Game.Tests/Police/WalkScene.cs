/*
 * Sets up a walking policeman on top of PlayScene and offers small builders for the things he can
 * meet. The constructor tunes the configs, creates the UI, the man, the rope and the caller's
 * props, and runs the first frame; after that the components are picked out for the tests. The
 * static builders are meant to be called from the props callback, while the scene is still being
 * built. A test then starts the level, holds a key and ticks through Play.
 */
using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using Cordon.Engine.Animation;
using Cordon.Engine.Input;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Police;

/// <summary>
/// The policeman from his template at the origin facing +z, walked by the in-game UI's joystick through the
/// keyboard (W is full deflection up), with the real rope tied behind him: ropeLength units long
/// (spacing 0.5, so the rest length is exact) and tuned so that it keeps its length. Props are added by
/// the props argument; the level is started by <see cref="PlayScene.StartLevel"/>.
/// </summary>
internal sealed class WalkScene
{
    public WalkScene(float ropeLength = 15.5f, Action<Scene>? props = null)
    {
        // Filled in by the Build callback, which runs inside Load, so the component lookups have
        // to come after that call.
        SceneObject man = null!;
        Play = new PlayScene
        {
            Tune = c =>
            {
                c.GeneralConfigs.MoveSpeed = 5f;
                // The finish tests depend on the length staying put: a rope of 15 that grew while
                // he walked would pass the limit of more than 15.
                c.GeneralConfigs.ElongationSrain = 3f;
                c.GeneralConfigs.ShorteningSrain = 0f;
                c.GeneralConfigs.MinTearStrain = 2.9f;
                c.GeneralConfigs.MaxTearStrain = 3f;
            },
            Build = s =>
            {
                var templates = s.Runtime.Templates;
                templates.Instantiate(s, GameUiTemplate.Name);
                man = templates.Instantiate(s, PoliceManTemplate.Name);
                var rope = templates.Instantiate(s, RopeTemplate.Name);
                var actor = rope.GetComponent<RopeActor>()!;
                // At this spacing 15.5 units are 31 whole steps. The values are set during Build,
                // ahead of the first frame that Load runs.
                actor.Spacing = 0.5f;
                actor.PoolSize = 100;
                actor.InitialLength = ropeLength;
                // The rope starts one unit closer to him than it is long: for 15.5 it is placed at
                // z = -14.5, which leaves a little slack behind him at the origin.
                RopeTemplate.Place(rope, new Vector3(0f, 0.6f, -ropeLength + 1f), man);
                // Props come last, so the callback can count on the man, the UI and the rope being
                // in the scene.
                props?.Invoke(s);
            },
        }.Load();
        Man = man;
        Controller = man.GetComponent<PoliceManController>()!;
        Mover = man.GetComponent<CharacterMover>()!;
        Animator = man.GetComponent<Animator>()!;
        Rope = Play.Find<RopeHandler>();
    }

    public PlayScene Play { get; }

    public SceneObject Man { get; }

    public PoliceManController Controller { get; }

    public CharacterMover Mover { get; }

    public Animator Animator { get; }

    public RopeHandler Rope { get; }

    public Vector3 Position => Man.Transform.Position;

    /// <summary>
    /// The key stays down over any number of ticks until it is released with down set to false.
    /// </summary>
    public void Hold(Key key, bool down = true) => Play.Runtime.Input.SetKey(key, down);

    /// <summary>
    /// The sphere's centre is raised by 0.6, so with the default radius it rests on the ground. A
    /// trigger at z = 2 then reaches from 1.4 to 2.6 along his path.
    /// </summary>
    public static SceneObject Trigger(Scene scene, string name, Vector3 position, float radius = 0.6f)
    {
        var created = scene.CreateObject(name);
        created.Transform.Position = position;
        created.AddComponent(new SphereCollider { Radius = radius, Center = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
        return created;
    }

    public static void Coil(Scene scene, string name, Vector3 position, float length) =>
        Trigger(scene, name, position).AddComponent<RopeCollectable>().WithLength(length);

    public static SceneObject FinishZone(Scene scene, Vector3 position)
    {
        var zone = scene.Runtime.Templates.Instantiate(scene, LevelPropTemplates.FinishZone);
        zone.Transform.Position = position;
        return zone;
    }

    /// <summary>
    /// Makes a place with a single spot to stand on and registers it with a CrimePlaceSystem of its
    /// own. The contour lies 3 units beyond the spot in +z, so for a spot at z = 12 it is at z =
    /// 15.
    /// </summary>
    public static CrimePlace CrimePlace(Scene scene, Vector3 spot)
    {
        var place = scene.CreateObject("CrimePlace").AddComponent<CrimePlace>();
        var contour = scene.CreateObject("Contour", place.SceneObject);
        contour.Transform.Position = spot + new Vector3(0f, 0f, 3f);
        place.CrimeContour = contour.Transform;
        var marker = scene.CreateObject("Spot", place.SceneObject);
        marker.Transform.Position = spot;
        place.Positions.Add(marker.Transform);
        var system = scene.CreateObject("CrimePlaceSystem").AddComponent<CrimePlaceSystem>();
        system.CrimePlaces.Add(place);
        return place;
    }

    /// <summary>A camera man from his template who waits for a very long time before running.</summary>
    public static CameraManComponent IdleCameraMan(Scene scene, Vector3 position)
    {
        var man = scene.Runtime.Templates.Instantiate(scene, CameraManTemplate.Name);
        man.Transform.Position = position;
        // Turned towards -z, to face a policeman who comes from the origin; the target has the
        // same height, so he is not tilted.
        man.Transform.LookAt(position + new Vector3(0f, 0f, -1f));
        var cameraMan = man.GetComponent<CameraManComponent>()!;
        // Set while the scene is being built, before a frame has run in which the delay could
        // begin.
        cameraMan.StartRunDelay = 10_000f;
        return cameraMan;
    }
}
