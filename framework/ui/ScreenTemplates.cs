using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Template.Scripts.Ui;

/// <summary>
/// The object templates of the level's screens and HUD, laid out for the 1080×1920 portrait reference (canvas
/// units, y up): the start screen, the two finish screens with their handler, the HUD (level number, progress bar,
/// money panel) and the settings panel. Every level instantiates all four (<see cref="InstantiateLevelUi"/>).
/// </summary>
public static partial class ScreenTemplates
{
    public const string StartScreen = "StartScreen";
    public const string FinishScreens = "FinishScreens";
    public const string Hud = "Hud";
    public const string SettingsPanel = "SettingsPanel";


    private static readonly Color Ink = new(0.13f, 0.15f, 0.22f);
    private static readonly Color Muted = new(0.45f, 0.48f, 0.56f);
    // Dark enough that the street's markings do not show through the start hint's letters.
    private static readonly Color Shade = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Dim = new(0.04f, 0.06f, 0.11f, 0.72f);
    private static readonly Color Card = new(0.98f, 0.98f, 1f);
    private static readonly Color Go = new(0.2f, 0.74f, 0.4f);
    private static readonly Color Warn = new(0.96f, 0.52f, 0.18f);
    private static readonly Color Police = new(0.16f, 0.36f, 0.82f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color GoldDark = new(0.85f, 0.58f, 0.08f);
    private static readonly Color Off = new(0.62f, 0.64f, 0.7f);

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Registers the four templates on <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(StartScreen, BuildStartScreen);
        runtime.Templates.Register(FinishScreens, BuildFinishScreens);
        runtime.Templates.Register(Hud, BuildHud);
        runtime.Templates.Register(SettingsPanel, BuildSettingsPanel);
    }

    /// <summary>Builds the level's screens and HUD in <paramref name="scene"/> (templates registered on its runtime).</summary>
    public static void InstantiateLevelUi(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var templates = scene.Runtime.Templates;
        templates.Instantiate(scene, Hud);
        templates.Instantiate(scene, SettingsPanel);
        templates.Instantiate(scene, StartScreen);
        templates.Instantiate(scene, FinishScreens);
    }

    private static Image Stretched(SceneObject parent, string name, Color color)
    {
        var image = UiObjects.CreateImage(parent, name, Middle, Vector2.Zero, Vector2.Zero, color);
        image.RectTransform.Stretch();
        return image;
    }

    // The screens' texts keep to one line each: a word that does not fit is a layout fault to see, not to hide.
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiObjects.CreateLabel(parent, name, anchor, position, size, value, fontSize, color, alignment, wrapLines: false);

    /// <summary>A rounded button with a centred label, pressing <paramref name="onPress"/>.</summary>
    private static Button PillButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize, Action onPress)
    {
        var root = UiObjects.CreateElement(parent, name, anchor, position, size).SceneObject;
        // A darker lip below the face reads as a key that can be pressed.
        UiObjects.CreateImage(root, "Lip", Middle, new Vector2(0f, -12f), size, Color.Lerp(color, Color.Black, 0.32f), Sprite.Rounded, raycastTarget: false);
        var face = UiObjects.CreateImage(root, "Face", Middle, Vector2.Zero, size, color, Sprite.Rounded);
        Label(face.SceneObject, "Label", Middle, new Vector2(0f, 2f), size, label, fontSize, Color.White);
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onPress);
        return button;
    }

    /// <summary>
    /// A panel with corners rounded by <paramref name="radius"/> (canvas units) at the top, the bottom or both:
    /// rounded caps at the rounded ends over a plain middle, since a rounded rectangle's corners follow its shorter
    /// side. Returns the panel's object, for its contents.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius, bool roundTop = true, bool roundBottom = true, bool raycastTarget = true)
    {
        var panel = UiObjects.CreateElement(parent, name, anchor, position, size).SceneObject;
        float top = roundTop ? 2f * radius : 0f;
        float bottom = roundBottom ? 2f * radius : 0f;
        if (roundTop)
        {
            UiObjects.CreateImage(panel, "TopCap", Top, new Vector2(0f, -top), new Vector2(size.X, 4f * radius), color, Sprite.Rounded, raycastTarget);
        }
        if (roundBottom)
        {
            UiObjects.CreateImage(panel, "BottomCap", Bottom, new Vector2(0f, bottom), new Vector2(size.X, 4f * radius), color, Sprite.Rounded, raycastTarget);
        }
        UiObjects.CreateImage(panel, "Middle", Middle, new Vector2(0f, (bottom - top) * 0.5f), new Vector2(size.X, size.Y - top - bottom), color, null, raycastTarget);
        return panel;
    }

    /// <summary>A gold coin of <paramref name="diameter"/> canvas units.</summary>
    private static void Coin(SceneObject parent, Vector2 anchor, Vector2 position, float diameter, bool sign = true)
    {
        var coin = UiObjects.CreateImage(parent, "Coin", anchor, position, new Vector2(diameter, diameter), Gold, Sprite.Round, raycastTarget: false);
        UiObjects.CreateImage(coin.SceneObject, "Rim", Middle, Vector2.Zero, new Vector2(diameter, diameter), GoldDark, Sprite.Ring, raycastTarget: false);
        if (sign)
        {
            Label(coin.SceneObject, "Sign", Middle, new Vector2(0f, 2f), new Vector2(diameter, diameter), "$", diameter * 0.6f, GoldDark);
        }
    }
}
