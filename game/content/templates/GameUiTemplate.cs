using System.Numerics;
using _Project.Scripts.Ui;
using Cordon.Engine.Animation;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// The in-game UI templates, laid out for the 1080×1920 portrait reference (canvas units, y up): "GameUi" — a
/// canvas with <see cref="GameUi"/>, the in-game panel "View" holding the joystick over the lower part of the
/// screen, and the newspaper front page "Gazeta" (inactive; a masthead, a headline and the photo area, with its
/// appearance clip) — and "ClickTutorial", the tutorial hint with <see cref="ClickTutorialUi"/>.
/// </summary>
public static class GameUiTemplate
{
    public const string Name = "GameUi";
    public const string TutorialName = "ClickTutorial";

    /// <summary>Texts of the front page and the hint.</summary>
    public const string Masthead = "THE DAILY CORDON";
    public const string Headline = "POLICE LOSE CONTROL OF THE SCENE!";
    public const string HintText = "CLICK TO LET THEM RUN\nthen hold the line with your rope";
    public const string DemoBannerText = "WATCH: THIS IS ONE WAY TO WIN";

    private static readonly Sprite Round = new("round") { Shape = SpriteShape.Ellipse };
    private static readonly Sprite Rounded = new("rounded") { Shape = SpriteShape.RoundedRectangle };
    private static readonly Sprite RingSprite = new("ring") { Shape = SpriteShape.Ring };
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Paper = new(0.97f, 0.95f, 0.89f);

    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Name, Build);
        templates.Register(TutorialName, BuildTutorial);
    }

    private static void Build(SceneObject root)
    {
        root.Layer = root.Scene.Runtime.Layers.Require("UI");
        root.AddComponent<Canvas>().SortingOrder = 8;
        var gameUi = root.AddComponent<GameUi>();

        var view = UiObjects.CreateElement(root, "View", Middle, Vector2.Zero, Vector2.Zero);
        view.Stretch();
        var joystick = UiObjects.Create<Joystick>(view.SceneObject, "Joystick", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1080f, 1150f));
        joystick.Color = Color.Clear;
        // A ring rather than a disc, and a see-through knob: the street under the stick stays in sight.
        var background = UiObjects.Create<Image>(joystick.SceneObject, "Background", Middle, Vector2.Zero, new Vector2(320f, 320f));
        background.Sprite = RingSprite;
        background.Color = new Color(1f, 1f, 1f, 0.7f);
        background.RaycastTarget = false;
        var handle = UiObjects.Create<Image>(background.SceneObject, "Handle", Middle, Vector2.Zero, new Vector2(140f, 140f));
        handle.Sprite = Round;
        handle.Color = new Color(1f, 1f, 1f, 0.55f);
        handle.RaycastTarget = false;
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
        background.SceneObject.SetActive(false);

        BuildRopeMeter(view.SceneObject);
        gameUi.View = view.SceneObject;
        gameUi.Joystick = joystick;
        var explanation = root.AddComponent<LossExplanation>();
        gameUi.GazetaHandler = BuildGazeta(root, explanation);
        root.AddComponent<RestartKey>();

        // Shown while the level's solution is played for the player to watch.
        var banner = UiObjects.Create<Image>(root, "DemoBanner", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(900f, 130f));
        banner.Color = new Color(0.16f, 0.36f, 0.82f, 0.9f);
        banner.Sprite = Rounded;
        banner.RaycastTarget = false;
        Label(banner.SceneObject, "Text", Vector2.Zero, new Vector2(880f, 120f), DemoBannerText, 52f, Color.White);
        var demo = root.AddComponent<_Project.Scripts.Levels.SolutionDemo>();
        demo.Banner = banner.SceneObject;
    }

    // The rope meter at the foot of the screen, below the street: the bar, the finish's mark and the line under it.
    private static void BuildRopeMeter(SceneObject view)
    {
        const float length = 600f;
        var meter = UiObjects.CreateElement(view, "RopeMeter", new Vector2(0.5f, 0.055f), Vector2.Zero, new Vector2(900f, 150f)).SceneObject;
        var rope = meter.AddComponent<RopeMeter>();
        Label(meter, "Label", new Vector2(-380f, 30f), new Vector2(160f, 60f), "ROPE", 40f, Color.White);
        var track = UiObjects.Create<Image>(meter, "Track", Middle, new Vector2(40f, 30f), new Vector2(length + 12f, 44f));
        track.Color = new Color(0f, 0f, 0f, 0.5f);
        track.Sprite = Rounded;
        track.RaycastTarget = false;
        var fill = UiObjects.Create<Image>(meter, "Fill", Middle, new Vector2(40f - (length * 0.5f), 30f), new Vector2(0f, 30f));
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.Sprite = Rounded;
        fill.RaycastTarget = false;
        var mark = UiObjects.Create<Image>(meter, "Mark", Middle, new Vector2(40f, 30f), new Vector2(8f, 64f));
        mark.Color = Color.White;
        mark.RaycastTarget = false;
        var hint = Label(meter, "Hint", new Vector2(0f, -35f), new Vector2(900f, 56f), RopeMeter.NeedRopeText, 36f, Color.White);
        rope.Fill = fill;
        rope.Mark = mark.RectTransform;
        rope.Hint = hint;
        rope.Length = length;
    }

    // The newspaper: a page that spins in from small, with the photo under the headline.
    private static GazetaHandler BuildGazeta(SceneObject root, LossExplanation explanation)
    {
        var page = UiObjects.Create<Image>(root, "Gazeta", Middle, new Vector2(0f, 80f), new Vector2(900f, 1180f));
        page.Color = Paper;
        page.RaycastTarget = false;
        var pageObject = page.SceneObject;
        Label(pageObject, "Masthead", new Vector2(0f, 510f), new Vector2(860f, 120f), Masthead, 88f, Ink);
        Bar(pageObject, "RuleTop", new Vector2(0f, 440f), new Vector2(840f, 8f));
        Label(pageObject, "Edition", new Vector2(0f, 410f), new Vector2(840f, 44f), "SPECIAL EDITION · ONE COIN", 30f, Ink.WithAlpha(0.7f));
        Bar(pageObject, "RuleBottom", new Vector2(0f, 382f), new Vector2(840f, 3f));
        explanation.Headline = Label(pageObject, "Headline", new Vector2(0f, 290f), new Vector2(840f, 170f), Headline, 64f, Ink);
        var frame = UiObjects.Create<Image>(pageObject, "PhotoFrame", Middle, new Vector2(0f, -120f), new Vector2(800f, 610f));
        frame.Color = Ink;
        frame.RaycastTarget = false;
        var photo = UiObjects.Create<RawImage>(pageObject, "Photo", Middle, new Vector2(0f, -120f), new Vector2(780f, 585f));
        photo.RaycastTarget = false;
        explanation.Caption = Label(pageObject, "Caption", new Vector2(0f, -470f), new Vector2(840f, 90f), "Reporters got the shot. Exclusive photo.", 40f, Ink.WithAlpha(0.85f));

        var clip = new AnimationClip("GazetaAppear");
        clip.AddScale(0f, new Vector3(0.05f, 0.05f, 1f)).AddScale(0.7f, new Vector3(1.05f, 1.05f, 1f)).AddScale(0.85f, Vector3.One);
        clip.AddRotation(0f, new Vector3(0f, 0f, 720f)).AddRotation(0.7f, Vector3.Zero);
        pageObject.AddComponent(new ClipAnimation { Clip = clip, PlayAutomatically = false });
        var gazeta = pageObject.AddComponent<GazetaHandler>();
        gazeta.CrimePhoto = photo;
        pageObject.SetActive(false);
        return gazeta;
    }

    // The hint: a dim band with the text and a finger mark; nothing in it takes the press, so it reaches the joystick too.
    private static void BuildTutorial(SceneObject root)
    {
        root.Layer = root.Scene.Runtime.Layers.Require("UI");
        root.AddComponent<Canvas>().SortingOrder = 12;
        var tutorial = root.AddComponent<ClickTutorialUi>();
        var view = UiObjects.CreateElement(root, "View", Middle, Vector2.Zero, Vector2.Zero);
        view.Stretch();
        var band = UiObjects.Create<Image>(view.SceneObject, "Band", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(940f, 260f));
        band.Color = new Color(0f, 0f, 0f, 0.45f);
        band.Sprite = Rounded;
        band.RaycastTarget = false;
        Label(band.SceneObject, "Text", Vector2.Zero, new Vector2(900f, 230f), HintText, 60f, Color.White);
        var finger = UiObjects.Create<Image>(view.SceneObject, "Finger", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(110f, 110f));
        finger.Sprite = Round;
        finger.Color = Color.White.WithAlpha(0.85f);
        finger.RaycastTarget = false;
        tutorial.View = view.SceneObject;
        view.SceneObject.SetActive(false);
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color)
    {
        var text = UiObjects.Create<Text>(parent, name, Middle, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    private static void Bar(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var bar = UiObjects.Create<Image>(parent, name, Middle, position, size);
        bar.Color = Ink;
        bar.RaycastTarget = false;
    }
}
