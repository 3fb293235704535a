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
        var background = UiObjects.CreateImage(joystick.SceneObject, "Background", Middle, Vector2.Zero, new Vector2(320f, 320f), new Color(1f, 1f, 1f, 0.7f), RingSprite, raycastTarget: false);
        var handle = UiObjects.CreateImage(background.SceneObject, "Handle", Middle, Vector2.Zero, new Vector2(140f, 140f), new Color(1f, 1f, 1f, 0.55f), Sprite.Round, raycastTarget: false);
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
        var banner = UiObjects.CreateImage(root, "DemoBanner", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(900f, 130f), new Color(0.16f, 0.36f, 0.82f, 0.9f), Sprite.Rounded, raycastTarget: false);
        UiObjects.CreateLabel(banner.SceneObject, "Text", Middle, Vector2.Zero, new Vector2(880f, 120f), DemoBannerText, 52f, Color.White);
        var demo = root.AddComponent<_Project.Scripts.Levels.SolutionDemo>();
        demo.Banner = banner.SceneObject;
    }

    // The rope meter at the foot of the screen, below the street: the bar, the finish's mark and the line under it.
    private static void BuildRopeMeter(SceneObject view)
    {
        const float length = 600f;
        var meter = UiObjects.CreateElement(view, "RopeMeter", new Vector2(0.5f, 0.055f), Vector2.Zero, new Vector2(900f, 150f)).SceneObject;
        var rope = meter.AddComponent<RopeMeter>();
        UiObjects.CreateLabel(meter, "Label", Middle, new Vector2(-380f, 30f), new Vector2(160f, 60f), "ROPE", 40f, Color.White);
        var track = UiObjects.CreateImage(meter, "Track", Middle, new Vector2(40f, 30f), new Vector2(length + 12f, 44f), new Color(0f, 0f, 0f, 0.5f), Sprite.Rounded, raycastTarget: false);
        var fill = UiObjects.CreateImage(meter, "Fill", Middle, new Vector2(40f - (length * 0.5f), 30f), new Vector2(0f, 30f), Color.White, Sprite.Rounded, raycastTarget: false);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var mark = UiObjects.CreateImage(meter, "Mark", Middle, new Vector2(40f, 30f), new Vector2(8f, 64f), Color.White, raycastTarget: false);
        var hint = UiObjects.CreateLabel(meter, "Hint", Middle, new Vector2(0f, -35f), new Vector2(900f, 56f), RopeMeter.NeedRopeText, 36f, Color.White);
        rope.Fill = fill;
        rope.Mark = mark.RectTransform;
        rope.Hint = hint;
        rope.Length = length;
    }

    // The newspaper: a page that spins in from small, with the photo under the headline.
    private static GazetaHandler BuildGazeta(SceneObject root, LossExplanation explanation)
    {
        var page = UiObjects.CreateImage(root, "Gazeta", Middle, new Vector2(0f, 80f), new Vector2(900f, 1180f), Paper, raycastTarget: false);
        var pageObject = page.SceneObject;
        UiObjects.CreateLabel(pageObject, "Masthead", Middle, new Vector2(0f, 510f), new Vector2(860f, 120f), Masthead, 88f, Ink);
        UiObjects.CreateImage(pageObject, "RuleTop", Middle, new Vector2(0f, 440f), new Vector2(840f, 8f), Ink, raycastTarget: false);
        UiObjects.CreateLabel(pageObject, "Edition", Middle, new Vector2(0f, 410f), new Vector2(840f, 44f), "SPECIAL EDITION · ONE COIN", 30f, Ink.WithAlpha(0.7f));
        UiObjects.CreateImage(pageObject, "RuleBottom", Middle, new Vector2(0f, 382f), new Vector2(840f, 3f), Ink, raycastTarget: false);
        explanation.Headline = UiObjects.CreateLabel(pageObject, "Headline", Middle, new Vector2(0f, 290f), new Vector2(840f, 170f), Headline, 64f, Ink);
        UiObjects.CreateImage(pageObject, "PhotoFrame", Middle, new Vector2(0f, -120f), new Vector2(800f, 610f), Ink, raycastTarget: false);
        var photo = UiObjects.Create<RawImage>(pageObject, "Photo", Middle, new Vector2(0f, -120f), new Vector2(780f, 585f));
        photo.RaycastTarget = false;
        explanation.Caption = UiObjects.CreateLabel(pageObject, "Caption", Middle, new Vector2(0f, -470f), new Vector2(840f, 90f), "Reporters got the shot. Exclusive photo.", 40f, Ink.WithAlpha(0.85f));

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
        var band = UiObjects.CreateImage(view.SceneObject, "Band", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(940f, 260f), new Color(0f, 0f, 0f, 0.45f), Sprite.Rounded, raycastTarget: false);
        UiObjects.CreateLabel(band.SceneObject, "Text", Middle, Vector2.Zero, new Vector2(900f, 230f), HintText, 60f, Color.White);
        UiObjects.CreateImage(view.SceneObject, "Finger", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(110f, 110f), Color.White.WithAlpha(0.85f), Sprite.Round, raycastTarget: false);
        tutorial.View = view.SceneObject;
        view.SceneObject.SetActive(false);
    }

}
