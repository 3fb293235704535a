using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Template.Scripts.Ui;

// The level list: its open key on the start screen and the panel of level keys.
public static partial class ScreenTemplates
{
    public const string LevelsButtonText = "LEVELS";
    public const string LevelListTitle = "LEVELS";
    public const string CloseText = "CLOSE";

    private const int KeysPerRow = 4;

    // LevelList under the start screen's view, so that it shows and hides with it: the open key at the top right (the
    // HUD's money panel shows only during play), and the panel with a key per level of the build list.
    private static void BuildLevelList(SceneObject view, StartMenu menu)
    {
        var list = view.AddComponent<LevelList>();
        var open = PillButton(view, "LevelsButton", new Vector2(0.86f, 0.955f), Vector2.Zero, new Vector2(250f, 100f), Police, LevelsButtonText, 44f, list.Open);
        open.SubmitsAlone = false;
        menu.IgnoredControls.Add(open);

        var panel = UiObjects.CreateElement(view, "LevelListPanel", Middle, Vector2.Zero, Vector2.Zero).SceneObject;
        panel.GetComponent<RectTransform>()!.Stretch();
        // A shade over the whole screen takes every press that misses a key, so nothing below starts the level.
        Stretched(panel, "Shade", Dim);
        int levels = Math.Max(0, view.Scene.Runtime.SceneCount - 1);
        int rows = Math.Max(1, (levels + KeysPerRow - 1) / KeysPerRow);
        const float key = 200f;
        const float gap = 30f;
        float height = 260f + (rows * (key + gap)) + 170f;
        var card = Panel(panel, "Card", Middle, Vector2.Zero, new Vector2(960f, height), Card, 40f);
        Label(card, "Title", Top, new Vector2(0f, -90f), new Vector2(800f, 100f), LevelListTitle, 64f, Ink);
        float left = -((KeysPerRow - 1) * (key + gap)) / 2f;
        float top = (height / 2f) - 230f;
        for (int i = 0; i < levels; i++)
        {
            int buildIndex = i + 1;
            var at = new Vector2(left + ((i % KeysPerRow) * (key + gap)), top - ((i / KeysPerRow) * (key + gap)));
            var root = UiObjects.CreateElement(card, "Level" + buildIndex, Middle, at, new Vector2(key, key)).SceneObject;
            var face = UiObjects.CreateImage(root, "Face", Middle, Vector2.Zero, new Vector2(key, key), LevelList.LockedColor, Sprite.Rounded);
            Label(face.SceneObject, "Number", Middle, new Vector2(0f, 18f), new Vector2(key, 110f), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), 84f, Color.White);
            var mark = Label(face.SceneObject, "Mark", Middle, new Vector2(0f, -58f), new Vector2(key, 50f), "", 34f, Color.White);
            var button = root.AddComponent<Button>();
            button.OnClick.AddListener(() => list.Choose(buildIndex));
            list.AddKey(new LevelList.LevelKey(face, mark, button));
        }
        PillButton(card, "Close", Bottom, new Vector2(0f, 100f), new Vector2(360f, 110f), Muted, CloseText, 48f, list.Close);
        list.View = panel;
        menu.LevelList = list;
        panel.SetActive(false);
    }
}
