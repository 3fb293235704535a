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
        var view = CanvasUnder(root, "View", 20).SceneObject;

        var tapArea = Stretched(view, "TapArea", Color.Clear);
        tapArea.SceneObject.AddComponent<Cordon.Engine.UI.Button>().OnClick.AddListener(menu.OnClick);

        var hint = Group(view, "Hint", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(720f, 170f));
        Box(hint.SceneObject, "Back", Middle, Vector2.Zero, new Vector2(720f, 170f), Shade, Rounded, blocks: false);
        Label(hint.SceneObject, "Text", Middle, new Vector2(0f, 4f), new Vector2(700f, 150f), TapToStartText, 76f, Color.White);
        // A finger mark under the hint.
        Box(hint.SceneObject, "Finger", Bottom, new Vector2(0f, -90f), new Vector2(90f, 90f), Color.White.WithAlpha(0.85f), Round, blocks: false);
        Box(hint.SceneObject, "FingerRing", Bottom, new Vector2(0f, -90f), new Vector2(150f, 150f), Color.White.WithAlpha(0.6f), Ring, blocks: false);

        menu.View = view;
        menu.SquashObject = hint.Transform;
        view.SetActive(false);
    }
}
