/*
 * Checks which object ends up in each [Inject] field, the order in which MonoDI lists its
 * injectables, and the order in which a class must declare its injection points. SpineScene.Load
 * builds each scene and runs its first frame, after which the injected fields can be read. Probe
 * has a field for each case, and the Label on OtherService and Single tells instances of one type
 * apart. Results depend on the order in which objects and components are added, so keep that order
 * when changing a build callback.
 */
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.DI.Utils;
using Template.Scripts.Levels;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Signal;

namespace Cordon.Framework.Tests.DI;

public partial class InjectionTests
{
    /// <summary>
    /// Forms a pair with DerivedService that separates matching by exact type from searches that
    /// accept subclasses.
    /// </summary>
    internal class BaseService : Behaviour
    {
    }

    internal sealed class DerivedService : BaseService
    {
    }

    internal sealed class OtherService : Behaviour
    {
        public string Label { get; init; } = "";
    }

    /// <summary>
    /// Unlike OtherService, a SingleMono is injectable from anywhere in the scene, so tests place
    /// it both outside the system object and, wrongly, under it.
    /// </summary>
    internal sealed class Single : SingleMono
    {
        public string Label { get; init; } = "";
    }

    internal sealed class Marker : Behaviour
    {
    }

    /// <summary>One field of every kind and declared type the tests probe.</summary>
    internal sealed partial class Probe : InjectedMono
    {
        [Inject]
        public WaitSystem? ExactService;
        /// <summary>
        /// Stays null although a DerivedService sits on the system object, because the default kind
        /// compares exact types.
        /// </summary>
        [Inject]
        public BaseService? InBase;
        /// <summary>
        /// Stays null too, although a Recorder, which derives from InjectedMono, is under the
        /// system object.
        /// </summary>
        [Inject]
        public InjectedMono? InInjectedBase;
        /// <summary>
        /// No object has an interface as its exact type, so the default kind can't fill this.
        /// </summary>
        [Inject]
        public IDisposable? InInterface;
        [Inject]
        public OtherService? InFirstOfTwo;
        [Inject]
        public Single? InSingle;
        [Inject(InjectionKind.Get)]
        public BaseService? GetBase;
        [Inject(InjectionKind.GetChild)]
        public BaseService? GetChildBase;
        [Inject(InjectionKind.Find)]
        public BaseService? FindBase;
        [Inject(InjectionKind.GetChild)]
        public Marker? GetChildInactive;
        [Inject(InjectionKind.Find)]
        public Marker? FindInactiveOnly;
        [Inject(InjectionKind.Get)]
        public Marker? GetMissing;

        public SignalBus? Bus => SignalBus;

        public SceneProgression? Progression => SceneProgression;

        public WaitSystem? Waits => WaitSystem;
    }

    [Fact]
    public void In_takes_the_first_injectable_of_the_exact_type_while_searches_accept_derived_types()
    {
        Probe? probe = null;
        DerivedService? onProbe = null;
        var fixture = SpineScene.Load(s =>
        {
            var system = SpineScene.AddSystem(s);
            // Services that In must never hand to a base-typed field.
            system.AddComponent<DerivedService>();
            system.AddComponent<SceneProgression>();
            system.AddComponent(new OtherService { Label = "first" });
            // A child's components are listed after those of the system object itself, so the
            // "first" service wins over this one.
            SpineScene.Add(s, "system child", new OtherService { Label = "second" }, system);
            SpineScene.Add(s, "system injected", new Recorder(new Journal(), "service"), system);

            SpineScene.Add(s, "single 1", new Single { Label = "first" });
            SpineScene.Add(s, "single 2", new Single { Label = "second" });

            var host = s.CreateObject("probe");
            // The preset marker is attached to no object; it shows that a Get without a match
            // overwrites the field with null.
            probe = host.AddComponent(new Probe { GetMissing = new Marker() });
            // Added after the probe and still found by it, so the fields can't have been filled at
            // the moment the probe was added.
            onProbe = host.AddComponent<DerivedService>();
            var hidden = s.CreateObject("hidden", host);
            hidden.AddComponent<Marker>();
            // Switching the object off separates the kinds: GetChild still finds its marker, while
            // Find passes over it and, with no other marker in the scene, gives null.
            hidden.SetActive(false);
        });

        var system = fixture.Scene.FindObject("System")!;
        Assert.Same(system.GetComponent<WaitSystem>(), probe!.ExactService);
        Assert.Null(probe.InBase);
        Assert.Null(probe.InInjectedBase);
        Assert.Null(probe.InInterface);
        Assert.Equal("first", probe.InFirstOfTwo!.Label);
        Assert.Equal("first", probe.InSingle!.Label);
        Assert.IsType<SignalBus>(probe.Bus);
        Assert.Same(system.GetComponent<SceneProgression>(), probe.Progression);
        Assert.Same(probe.ExactService, probe.Waits);

        Assert.Same(onProbe, probe.GetBase);
        // GetChild takes in the probe's own object as well as its children; the only child here
        // has no BaseService.
        Assert.Same(onProbe, probe.GetChildBase);
        // The system object comes first in the scene, so Find meets its service before the probe's.
        Assert.Same(system.GetComponent<DerivedService>(), probe.FindBase);
        Assert.Same(fixture.Scene.FindObject("hidden")!.GetComponent<Marker>(), probe.GetChildInactive);
        Assert.Null(probe.FindInactiveOnly);
        Assert.Null(probe.GetMissing);
    }

    [Fact]
    public void An_in_point_with_no_match_keeps_its_value()
    {
        var kept = new OtherService();
        Probe? probe = null;
        SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            // Both fields start with a value and neither has a match. The default kind leaves its
            // field alone, whereas Get clears its field to null.
            probe = SpineScene.Add(s, "probe", new Probe { InFirstOfTwo = kept, GetBase = new DerivedService() });
        });

        Assert.Same(kept, probe!.InFirstOfTwo);
        Assert.Null(probe.GetBase);
    }

    [Fact]
    public void Injectables_are_system_behaviours_depth_first_then_scene_singles_then_the_bus()
    {
        var fixture = SpineScene.Load(s =>
        {
            // Created before the system object but listed after its behaviours, since scene
            // singles form the second part of the list.
            SpineScene.Add(s, "single 0", new Single { Label = "before system" });
            var system = SpineScene.AddSystem(s);
            // Missing from the expected list: a component isn't injectable merely by being on the
            // system object.
            system.AddComponent<Camera>();
            var child = SpineScene.Add(s, "misplaced", new Single { Label = "misplaced" }, system);
            SpineScene.Add(s, "grandchild", new OtherService(), child.SceneObject);
            SpineScene.Add(s, "second misplaced", new Single { Label = "misplaced 2" }, system);
            // Inactive objects are left out of both parts of the list, as are this service and the
            // single labelled "inactive" below.
            SpineScene.Add(s, "inactive", new OtherService(), system).SceneObject.SetActive(false);
            SpineScene.Add(s, "single 1", new Single { Label = "after system" });
            SpineScene.Add(s, "single off", new Single { Label = "inactive" }).SceneObject.SetActive(false);
            SpineScene.Add(s, "probe", new Probe());
        });

        var names = fixture.Scene.FindFirst<MonoDI>()!.Injectables.Select(Describe);
        // The first five names are the system object's behaviours, with a child's whole subtree
        // before its next sibling, so OtherService stands between the two misplaced singles. Four
        // active singles follow in scene order, which lists the misplaced ones a second time, and
        // the bus closes the list.
        Assert.Equal(
            ["MonoDI", "WaitSystem", "Single:misplaced", "OtherService", "Single:misplaced 2",
             "Single:before system", "Single:misplaced", "Single:misplaced 2", "Single:after system", "SignalBus"],
            names);
        // Two singles are misplaced, but the error is logged once.
        Assert.Single(fixture.Errors, e => e == MonoDI.MisplacedSingleMonoError);
        // The misplaced one is registered first, so In serves it.
        Assert.Equal("misplaced", fixture.Scene.FindFirst<Probe>()!.InSingle!.Label);

        static string Describe(object o) => o is Single single ? $"Single:{single.Label}" : o.GetType().Name;
    }

    internal sealed partial class Layered : Recorder
    {
        public Layered()
            : base(new Journal(), "layered")
        {
        }

        [Inject(InjectionKind.Get)]
        public Marker? Own;
    }

    // The two mistakes the run-time check still refuses: the build writes every real declaration from [Inject]
    // fields, but the list is public data that a class could still fill by hand, in the wrong order or without its base.
#pragma warning disable CORDON007 // Written by hand on purpose, to be refused at run time.
    internal sealed class BaseFirst : InjectedMono
    {
        public Marker? Own;

        /// <summary>
        /// Refused because the inherited points come before the class's own; the accepted order is
        /// own points first and the call to base last.
        /// </summary>
        protected override void DeclareInjectionPoints(InjectionPointList points)
        {
            base.DeclareInjectionPoints(points);
            points.Add<BaseFirst, Marker>(InjectionKind.Get, nameof(Own), static (c, v) => c.Own = v);
        }
    }

    /// <summary>
    /// Without the call to base, the points of InjectedMono would be missing from the list.
    /// </summary>
    internal sealed class NoBase : InjectedMono
    {
        protected override void DeclareInjectionPoints(InjectionPointList points)
        {
        }
    }
#pragma warning restore CORDON007

    [Fact]
    public void Points_are_visited_own_class_first_and_a_class_breaking_that_order_is_refused_by_name()
    {
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            SpineScene.Add(s, "layered", new Layered());
            SpineScene.Add(s, "base first", new BaseFirst());
            SpineScene.Add(s, "no base", new NoBase());
        });

        var layered = fixture.Scene.FindFirst<Layered>()!;
        // Recorder, between Layered and InjectedMono, declares no points, so Layered's own is
        // followed directly by the three of InjectedMono.
        Assert.Equal(
            ["Layered.Own", "InjectedMono.SignalBus", "InjectedMono.SceneProgression", "InjectedMono.WaitSystem"],
            InjectionPointList.Of(layered).Select(p => $"{p.Owner.Name}.{p.Name}"));
        // A valid class is still injected when others in the same scene are refused.
        Assert.NotNull(layered.Bus);
        Assert.Contains(fixture.Errors, e => e.Contains("BaseFirst: injection point BaseFirst.Own", StringComparison.Ordinal));
        Assert.Contains(fixture.Errors, e => e.Contains("NoBase: DeclareInjectionPoints must end by calling base", StringComparison.Ordinal));
    }

    [Fact]
    public void Inject_camera_in_canvas_gives_the_canvas_the_camera_handlers_camera()
    {
        Camera? camera = null;
        Canvas? canvas = null;
        SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            // The canvas is created before the camera, so the link can't rely on the camera having
            // been set up first.
            var ui = s.CreateObject("ui");
            canvas = ui.AddComponent<Canvas>();
            ui.AddComponent<InjectCameraInCanvas>();
            var main = s.CreateObject("main camera");
            camera = main.AddComponent<Camera>();
            main.AddComponent<CameraHandler>();
        });

        // Needed before the next check, which would also pass if both were null.
        Assert.NotNull(camera);
        Assert.Same(camera, canvas!.WorldCamera);
    }
}
