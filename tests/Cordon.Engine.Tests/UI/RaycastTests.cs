/*
 * Checks which UI elements a screen point hits, in what order, and how hits turn into button
 * clicks. Build lays out overlapping images, a labelled button and a covering overlay on two
 * canvases, and returns them in a Layout so that tests can compare hits by reference. Some tests
 * call RaycastAll directly, others send taps or keys through the fixture and count calls of
 * OnClick listeners. Offsets in the layout are canvas units with y up, while pointer positions are
 * pixels with y down, so subtracting from y moves up the screen.
 */
using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// The centre of the 1080×1920 window that Build uses, where one canvas unit is one pixel.
    /// </summary>
    private static readonly Vector2 Middle = new(540f, 960f);

    /// <summary>
    /// Holds the elements a test needs to name. The fields are filled inside the scene callback in
    /// Build, so they are set by the time Build returns.
    /// </summary>
    private sealed class Layout
    {
        public Image Back = null!;
        public Image Front = null!;
        public Image Glass = null!;
        public Image Shielded = null!;
        public Image Overlay = null!;
        public Button Button = null!;
        public Text Label = null!;
        public CanvasGroup Group = null!;
    }

    private static (UiFixture Fixture, Layout Layout) Build()
    {
        var layout = new Layout();
        var fixture = new UiFixture(new Vector2(1080f, 1920f), scene =>
        {
            var low = UiObjects.CreateCanvas(scene, "Low", sortingOrder: 0);
            var high = UiObjects.CreateCanvas(scene, "High", sortingOrder: 5);
            var centre = new Vector2(0.5f, 0.5f);
            // Created on the higher canvas first: canvas order, not creation order, decides.
            layout.Overlay = UiObjects.Create<Image>(high.SceneObject, "Overlay", centre, new Vector2(0f, 300f), new Vector2(100f, 100f));
            layout.Back = UiObjects.Create<Image>(low.SceneObject, "Back", centre, Vector2.Zero, new Vector2(600f, 1000f));
            layout.Front = UiObjects.Create<Image>(layout.Back.SceneObject, "Front", centre, Vector2.Zero, new Vector2(200f, 200f));
            layout.Glass = UiObjects.Create<Image>(low.SceneObject, "Glass", centre, Vector2.Zero, new Vector2(300f, 300f));
            // Glass lies over Front at the middle, so it would be hit first there if it were a ray
            // cast target.
            layout.Glass.RaycastTarget = false;
            var shield = UiObjects.CreateElement(low.SceneObject, "Shield", centre, Vector2.Zero, new Vector2(400f, 400f));
            layout.Group = shield.SceneObject.AddComponent<CanvasGroup>();
            // The flag sits on the group, and the image added to the same object below must obey
            // it.
            layout.Group.BlocksRaycasts = false;
            layout.Shielded = shield.SceneObject.AddComponent<Image>();
            // A button with a label on it, below the overlay.
            var buttonImage = UiObjects.Create<Image>(low.SceneObject, "Button", centre, new Vector2(0f, 300f), new Vector2(300f, 120f));
            layout.Button = buttonImage.SceneObject.AddComponent<Button>();
            layout.Label = UiObjects.Create<Text>(buttonImage.SceneObject, "Label", centre, new Vector2(-100f, 0f), new Vector2(80f, 60f));
            layout.Label.Value = "Дальше →";
        });
        return (fixture, layout);
    }

    [Fact]
    public void Hits_come_topmost_first_and_skip_elements_that_refuse_ray_casts()
    {
        var (fixture, layout) = Build();
        var results = new List<UiRaycastResult>();

        fixture.Events.RaycastAll(Middle, results);
        // The comparison is by order as well as content: Front is a child of Back, so it is drawn
        // later and comes first.
        Assert.Equal([layout.Front, layout.Back], results.Select(r => (Graphic)r.Graphic));
        Assert.All(results, r => Assert.True(r.IsValid));

        // Above the middle: the overlay canvas first, then the button's label (a child, drawn later) and the button.
        fixture.Events.RaycastAll(Middle - new Vector2(0f, 300f), results);
        Assert.Equal([layout.Overlay, layout.Button.GetComponent<Image>()!, layout.Back], results.Select(r => (Graphic)r.Graphic));
        // 100 to the left is past the overlay's edge at 50, so the label is now the topmost hit.
        fixture.Events.RaycastAll(Middle - new Vector2(100f, 300f), results);
        Assert.Equal([layout.Label, layout.Button.GetComponent<Image>()!, layout.Back], results.Select(r => (Graphic)r.Graphic));

        // A group that lets ray casts through again, an inactive element, and nothing at all.
        layout.Group.BlocksRaycasts = true;
        layout.Front.SceneObject.SetActive(false);
        // The same list is passed again: the call replaces the earlier hits, or the empty result
        // below could not hold.
        fixture.Events.RaycastAll(Middle, results);
        Assert.Equal([layout.Shielded, layout.Back], results.Select(r => (Graphic)r.Graphic));
        // Back starts at x 240 on screen, so this corner point lies outside all the elements.
        fixture.Events.RaycastAll(new Vector2(5f, 5f), results);
        Assert.Empty(results);
        Assert.False(fixture.Events.IsOverUi(new Vector2(5f, 5f)));
        Assert.True(fixture.Events.IsOverUi(Middle));
    }

    [Fact]
    public void Overlay_canvases_lie_above_camera_space_ones_whatever_their_sorting_order()
    {
        Image world = null!;
        Image overlay = null!;
        var fixture = new UiFixture(new Vector2(540f, 960f), scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Cordon.Engine.Rendering.Camera>();
            // The order of 10 against -5 would put this canvas on top if sorting order alone
            // decided; the render mode has to count first.
            var cameraCanvas = UiObjects.CreateCanvas(scene, "World", sortingOrder: 10);
            cameraCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            cameraCanvas.WorldCamera = camera;
            world = UiObjects.Create<Image>(cameraCanvas.SceneObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            var overlayCanvas = UiObjects.CreateCanvas(scene, "Hud", sortingOrder: -5);
            overlay = UiObjects.Create<Image>(overlayCanvas.SceneObject, "Hud", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        });
        var results = new List<UiRaycastResult>();

        // The middle of the 540×960 window, where both images are centred and overlap.
        fixture.Events.RaycastAll(new Vector2(270f, 480f), results);

        Assert.Equal([overlay, world], results.Select(r => (Graphic)r.Graphic));
    }

    [Fact]
    public void A_button_is_pressed_by_a_tap_on_it_and_not_through_a_cover_or_a_drag_away()
    {
        var (fixture, layout) = Build();
        int presses = 0;
        layout.Button.OnClick.AddListener(() => presses++);
        // 100 to the right of the button's centre: inside its half width of 150, but clear of the
        // overlay and the label.
        Vector2 onButton = Middle + new Vector2(100f, -300f);

        fixture.Tap(onButton);
        Assert.Equal(1, presses);

        // Tapping the label on the button reaches the button.
        fixture.Tap(Middle + new Vector2(-100f, -300f));
        Assert.Equal(2, presses);

        // Down on the button, up elsewhere: no press.
        fixture.Frame(onButton, true);
        // 400 pixels down leaves the button, which is just 120 high. The move gets a frame of its
        // own before the release.
        fixture.Frame(onButton + new Vector2(0f, 400f), true);
        fixture.Frame(onButton + new Vector2(0f, 400f), false);
        Assert.Equal(2, presses);

        // The overlay on top takes the tap and has no control: the button below is covered.
        fixture.Tap(Middle - new Vector2(0f, 300f));
        Assert.Equal(2, presses);

        // Not interactable (itself or through a group): ignored.
        layout.Button.Interactable = false;
        fixture.Tap(onButton);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Enter_or_space_presses_the_only_interactable_button_or_the_selected_one()
    {
        var (fixture, layout) = Build();
        int first = 0;
        int second = 0;
        layout.Button.OnClick.AddListener(() => first++);
        // The second button starts inactive, so at the first Enter the layout's own button is the
        // only candidate.
        var other = UiObjects.Create<Image>(layout.Back.SceneObject, "Other", Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f)).SceneObject.AddComponent<Button>();
        other.OnClick.AddListener(() => second++);
        other.SceneObject.SetActive(false);

        PressKey(fixture, Key.Enter);
        Assert.Equal((1, 0), (first, second));

        // Two buttons on screen and none selected: the keyboard presses neither.
        other.SceneObject.SetActive(true);
        PressKey(fixture, Key.Space);
        Assert.Equal((1, 0), (first, second));

        // Selecting a button settles the choice that Space could not make a moment ago.
        fixture.Events.Selected = other;
        PressKey(fixture, Key.Space);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var (fixture, layout) = Build();
        int after = 0;
        // The throwing listener is added first, so the second runs only if the failure is caught
        // for that listener alone.
        layout.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        layout.Button.OnClick.AddListener(() => after++);

        fixture.Tap(Middle + new Vector2(100f, -300f));

        Assert.Equal(1, after);
        // The failure must not vanish: its message is expected in the log at error level.
        Assert.Contains(fixture.LogSink.TextsAt(Diagnostics.LogLevel.Error), t => t.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Press and release fall in separate frames, so the key is held for one full tick, and the
    /// second tick lets the release arrive before the next call.
    /// </summary>
    private static void PressKey(UiFixture fixture, Key key)
    {
        fixture.Runtime.Input.SetKey(key, true);
        fixture.Runtime.Tick(0.02f);
        fixture.Runtime.Input.SetKey(key, false);
        fixture.Runtime.Tick(0.02f);
    }
}
