using Cordon.Engine.UI;
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ui;

// The start screen.
public static partial class ScreenTemplates
{
    /// <summary>Text of the start screen's hint.</summary>
    public const string TapToStartText = "TAP TO START";

    // StartMenu on the root; its screen below, hidden until the menu shows it. A transparent control over the whole
    // screen is bound to OnClick so that Enter or Space (its only button) starts the level too.
    private static void BuildStartScreen(SceneObject root)
    {
        var menu = root.AddComponent<StartMenu>();
        var view = UiObjects.CreateCanvas(root, "View", 20).SceneObject;

        var tapArea = Stretched(view, "TapArea", Color.Clear);
        tapArea.SceneObject.AddComponent<Cordon.Engine.UI.Button>().OnClick.AddListener(menu.OnClick);

        var hint = UiObjects.CreateElement(view, "Hint", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(720f, 170f));
        UiObjects.CreateImage(hint.SceneObject, "Back", Middle, Vector2.Zero, new Vector2(720f, 170f), Shade, Sprite.Rounded, raycastTarget: false);
        Label(hint.SceneObject, "Text", Middle, new Vector2(0f, 4f), new Vector2(700f, 150f), TapToStartText, 76f, Color.White);
        // A finger mark under the hint.
        UiObjects.CreateImage(hint.SceneObject, "Finger", Bottom, new Vector2(0f, -90f), new Vector2(90f, 90f), Color.White.WithAlpha(0.85f), Sprite.Round, raycastTarget: false);
        UiObjects.CreateImage(hint.SceneObject, "FingerRing", Bottom, new Vector2(0f, -90f), new Vector2(150f, 150f), Color.White.WithAlpha(0.6f), Sprite.Ring, raycastTarget: false);

        menu.View = view;
        menu.SquashObject = hint.Transform;
        view.SetActive(false);
    }
}
