/*
 * Builds the win and loss screens and wires them to the handler that leaves the level.
 * BuildFinishScreens calls BuildFinishView once per outcome, subscribes to the returned view's
 * OnPress and hands that view to the handler as Success or Fail. A press runs from the button
 * through FinishView.OnCollect to OnPress and on to the handler. The level caption and the amounts
 * set here are placeholders until FinishView.Show writes the real ones.
 */
using Cordon.Engine.UI;
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Template.Scripts.Levels;

namespace Template.Scripts.Ui;

// The finish screens.
public static partial class ScreenTemplates
{
    public const string WinTitle = "LEVEL COMPLETE!";
    public const string LoseTitle = "LEVEL FAILED";
    public const string LoseLine = "The press got its story.";
    public const string NextLabel = "NEXT";
    public const string ReplayLabel = "REPLAY";
    public const string WatchLabel = "SHOW ME HOW";
    public const string TotalPrefix = "YOUR COINS: ";

    /// <summary>
    /// Shared by the card and the band across its top, so that their upper corners coincide.
    /// </summary>
    private const float CornerRadius = 44f;

    // FinishLevelHandler on the root, the win and the loss screen below it; each screen's button leads to the
    // handler: Next on the win screen, Replay on the loss screen.
    private static void BuildFinishScreens(SceneObject root)
    {
        var handler = root.AddComponent<FinishLevelHandler>();

        var win = BuildFinishView(root, "WinScreen", WinTitle, Go, showsReward: true, "NextButton", NextLabel);
        win.OnPress.AddListener(handler.OnPressNext);

        var lose = BuildFinishView(root, "LoseScreen", LoseTitle, Warn, showsReward: false, "ReplayButton", ReplayLabel);
        lose.OnPress.AddListener(handler.OnPressReplay);

        handler.Success = win;
        handler.Fail = lose;
    }

    /// <summary>
    /// With showsReward the view gets Earn, EarnText and Total; without it, LineText and Extra. The
    /// other set stays null, which FinishView.Show allows for with its null checks.
    /// </summary>
    private static FinishView BuildFinishView(SceneObject parent, string name, string title, Color accent, bool showsReward, string buttonName, string buttonLabel)
    {
        var holder = parent.Scene.CreateObject(name, parent);
        // The component sits on the holder, not on the canvas it switches, so hiding the screen
        // leaves the component's own object active.
        var finish = holder.AddComponent<FinishView>();
        var view = UiObjects.CreateCanvas(holder, "View", 30).SceneObject;

        Stretched(view, "Dim", Dim);
        var card = Panel(view, "Card", Middle, new Vector2(0f, 40f), new Vector2(880f, 1040f), Card, CornerRadius);
        // 220 high and centred 110 below the card's top edge, the band fills exactly the top 220
        // units; its lower edge stays straight where it meets the card's body.
        Panel(card, "Band", Top, new Vector2(0f, -110f), new Vector2(880f, 220f), accent, CornerRadius, roundBottom: false, raycastTarget: false);
        Label(card, "Title", Top, new Vector2(0f, -110f), new Vector2(840f, 160f), title, 86f, Color.White);

        var caption = Label(card, "Caption", Top, new Vector2(0f, -300f), new Vector2(800f, 100f), FinishView.LevelCaptionPrefix + "1", 64f, Muted);
        finish.LevelText = caption;

        if (showsReward)
        {
            var earn = UiObjects.CreateElement(card, "Earn", Middle, new Vector2(0f, 10f), new Vector2(560f, 200f)).SceneObject;
            UiObjects.CreateImage(earn, "Back", Middle, Vector2.Zero, new Vector2(560f, 200f), Gold.WithAlpha(0.22f), Sprite.Rounded, raycastTarget: false);
            // The amount carries its own "$": the coin beside it is plain, with a gap between them.
            Coin(earn, Middle, new Vector2(-170f, 0f), 130f, sign: false);
            // 320 wide around x = 90, the text starts at -70, while the coin, 130 wide around
            // -170, ends at -105: a gap of 35.
            var amount = Label(earn, "Amount", Middle, new Vector2(90f, 0f), new Vector2(320f, 160f), "$0", 104f, Ink, Cordon.Engine.UI.TextAnchor.MiddleLeft);
            finish.Earn = earn;
            finish.EarnText = amount;
            var total = Label(card, "Total", Middle, new Vector2(0f, -150f), new Vector2(800f, 90f), TotalPrefix + "0", 56f, Muted);
            var counter = total.SceneObject.AddComponent<CounterAnimation>();
            counter.Target = total;
            counter.Prefix = TotalPrefix;
            // Show plays this only with a reward: with 120 coins in the money and a reward of 20
            // it counts from 100 to 120.
            finish.Total = counter;
        }
        else
        {
            var line = Label(card, "Line", Middle, new Vector2(0f, 40f), new Vector2(800f, 240f), LoseLine, 52f, Ink);
            line.WrapLines = true;
            finish.LineText = line;
            // Offered by the game when it has a way to show; hidden until then.
            var extra = PillButton(card, "ExtraButton", Bottom, new Vector2(0f, 380f), new Vector2(600f, 130f), Police, WatchLabel, 56f, finish.OnExtra).SceneObject;
            extra.SetActive(false);
            finish.Extra = extra;
        }

        PillButton(card, buttonName, Bottom, new Vector2(0f, 170f), new Vector2(600f, 180f), accent, buttonLabel, 80f, finish.OnCollect);
        finish.View = view;
        // Hidden from the moment it is built; FinishView hides it again at the synchronized start,
        // and Show puts it up.
        view.SetActive(false);
        return finish;
    }
}
