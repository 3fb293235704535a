/*
 * Builds the HUD canvas and attaches the components that fill it. The texts created here are
 * placeholders: at the scene's synchronized start LevelText and MoneyText write into the text on
 * their own object, and LevelProgressSource computes the progress and passes it to UiProgressView,
 * which holds the panel and the bar. MoneyView then switches the money panel on the level's start
 * and finish signals.
 */
using Cordon.Engine.UI;
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ui;

// The HUD: level number and progress bar at the top, the money panel at the top right.
public static partial class ScreenTemplates
{
    /// <summary>Full width of the progress bar's fill, canvas units.</summary>
    public const float ProgressBarLength = 520f;

    private static void BuildHud(SceneObject root)
    {
        var canvas = UiObjects.CreateCanvas(root, "Canvas", 10).SceneObject;

        var level = Label(canvas, "LevelText", Top, new Vector2(0f, -120f), new Vector2(560f, 110f), "LEVEL 1", 80f, Color.White);
        level.SceneObject.AddComponent<LevelText>();

        // Progress through the level list.
        var panel = UiObjects.CreateElement(canvas, "Progress", Top, new Vector2(0f, -240f), new Vector2(720f, 100f)).SceneObject;
        // 16 longer and 16 higher than the fill, so the track shows as an 8-unit border around a
        // full bar.
        UiObjects.CreateImage(panel, "Track", Middle, Vector2.Zero, new Vector2(ProgressBarLength + 16f, 44f), Shade, Sprite.Rounded, raycastTarget: false);
        var fill = UiObjects.CreateImage(panel, "Fill", Middle, new Vector2(-ProgressBarLength * 0.5f, 0f), new Vector2(ProgressBarLength, 28f), Go, Sprite.Rounded, raycastTarget: false).RectTransform;
        // The pivot on the left edge pins that end at x = -260, so the full 520 units reach to 260
        // and a change of length moves only the right end. With a centred pivot the fill would
        // start 260 units too far left.
        fill.Pivot = new Vector2(0f, 0.5f);
        // The badges are centred at -300 and 300 and are 96 wide, so each overlaps its end of the
        // fill by 8 units and stays inside the 720-wide panel.
        var current = LevelBadge(panel, "Current", -ProgressBarLength * 0.5f - 40f, Go);
        var next = LevelBadge(panel, "Next", ProgressBarLength * 0.5f + 40f, Off);
        var bar = panel.AddComponent<UiProgressViewBar>();
        bar.Bar = fill;
        bar.CurrentLevelText = current;
        bar.NextLevelText = next;
        var progressView = root.AddComponent<UiProgressView>();
        progressView.Panel = panel;
        progressView.ViewBar = bar;
        var source = root.AddComponent<LevelProgressSource>();
        // A child of the panel, so it disappears together with the bar when the panel is hidden.
        // It stays empty until the source writes it.
        source.View = progressView;
        // Under the bar, what its fill counts: levels of the game won, not progress within this level.
        source.Caption = Label(panel, "Caption", Middle, new Vector2(0f, -46f), new Vector2(640f, 40f), "", 28f, Color.White.WithAlpha(0.9f));

        // Money: shown only while the level is played.
        var money = UiObjects.CreateElement(canvas, "MoneyPanel", new Vector2(1f, 1f), new Vector2(-190f, -120f), new Vector2(300f, 100f)).SceneObject;
        UiObjects.CreateImage(money, "Back", Middle, Vector2.Zero, new Vector2(300f, 100f), Shade, Sprite.Rounded, raycastTarget: false);
        Coin(money, Middle, new Vector2(-100f, 0f), 76f);
        var amount = Label(money, "Amount", Middle, new Vector2(40f, 0f), new Vector2(190f, 90f), "0", 60f, Color.White, Cordon.Engine.UI.TextAnchor.MiddleLeft);
        amount.SceneObject.AddComponent<MoneyText>();
        // On the root rather than on the panel, so the component's own object stays active while
        // the panel is hidden and waiting for the start signal.
        root.AddComponent<MoneyView>().Root = money;
    }

    /// <summary>
    /// Returns only the number's text, which is what the bar needs to write the level into; the
    /// disc and its rim stay as built.
    /// </summary>
    private static Cordon.Engine.UI.Text LevelBadge(SceneObject parent, string name, float x, Color color)
    {
        var badge = UiObjects.CreateImage(parent, name, Middle, new Vector2(x, 0f), new Vector2(96f, 96f), color, Sprite.Round, raycastTarget: false).SceneObject;
        UiObjects.CreateImage(badge, "Rim", Middle, Vector2.Zero, new Vector2(96f, 96f), Color.White, Sprite.Ring, raycastTarget: false);
        return Label(badge, "Number", Middle, new Vector2(0f, 2f), new Vector2(96f, 96f), "1", 46f, Color.White);
    }
}
