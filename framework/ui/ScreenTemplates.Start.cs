using Cordon.Engine.UI;
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ui;

// The start screen.
public static partial class ScreenTemplates
{
    /// <summary>Text of the start screen's hint.</summary>
    public const string TapToStartText = "CLICK TO START";

    // StartMenu on the root; its screen below, hidden until the menu shows it. A transparent control over the whole
    // screen is bound to OnClick so that Enter or Space (its only button) starts the level too.
    private static void BuildStartScreen(SceneObject root)
    {
        var menu = root.AddComponent<StartMenu>();
        var view = UiObjects.CreateCanvas(root, "View", 20).SceneObject;

        var tapArea = Stretched(view, "TapArea", Color.Clear);
        tapArea.SceneObject.AddComponent<Cordon.Engine.UI.Button>().OnClick.AddListener(menu.OnClick);

        // At the foot of the screen, below the street, so that it covers neither the policeman nor the reporters:
        // the level's goal (set by the game) over the start hint, with a finger mark at its side.
        var hint = UiObjects.CreateElement(view, "Hint", new Vector2(0.5f, 0.068f), Vector2.Zero, new Vector2(1040f, 230f));
        UiObjects.CreateImage(hint.SceneObject, "Back", Middle, Vector2.Zero, new Vector2(1040f, 230f), Shade, Sprite.Rounded, raycastTarget: false);
        var goal = Label(hint.SceneObject, "Goal", Middle, new Vector2(0f, 52f), new Vector2(1000f, 110f), "", 34f, Color.White);
        goal.WrapLines = true;
        Label(hint.SceneObject, "Text", Middle, new Vector2(-40f, -58f), new Vector2(700f, 90f), TapToStartText, 68f, Color.White);
        UiObjects.CreateImage(hint.SceneObject, "Finger", Middle, new Vector2(330f, -58f), new Vector2(60f, 60f), Color.White.WithAlpha(0.85f), Sprite.Round, raycastTarget: false);
        UiObjects.CreateImage(hint.SceneObject, "FingerRing", Middle, new Vector2(330f, -58f), new Vector2(100f, 100f), Color.White.WithAlpha(0.6f), Sprite.Ring, raycastTarget: false);
        menu.GoalText = goal;
        BuildLevelList(view, menu);

        menu.View = view;
        menu.SquashObject = hint.Transform;
        view.SetActive(false);
    }
}
