using System.Numerics;
using Cordon.Engine.Audio;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.Settings;

namespace Template.Scripts.Ui;

// The settings panel: its open control at the top left, the panel below it.
public static partial class ScreenTemplates
{
    public const string SettingsTitle = "SETTINGS";
    public const string HapticsLabel = "Haptics";
    public const string HapticsOnLabel = "ON";
    public const string HapticsOffLabel = "OFF";
    public const string PrivacyLabel = "Privacy policy";
    public const string FlashesLabel = "Flashes";
    public const string FlashesFullLabel = "FULL";
    public const string FlashesReducedLabel = "LESS";
    public const string SoundLabel = "Sound";
    public const string MusicLabel = "Music";
    public const string LowerLabel = "-";
    public const string RaiseLabel = "+";

    private static readonly Vector2 TopLeft = new(0f, 1f);

    // SettingsHandler on the root with the build's privacy address; the settings UI below it.
    private static void BuildSettingsPanel(SceneObject root)
    {
        var handler = root.AddComponent<SettingsHandler>();
        handler.Url = BuildSettings.Of(root.Scene.Runtime).PrivacyPolicyUrl;
        var ui = UiObjects.CreateCanvas(root, "SettingsUi", 15).SceneObject;

        // The open control: three bars on a dark round key.
        var open = UiObjects.CreateImage(ui, "OpenButton", TopLeft, new Vector2(110f, -120f), new Vector2(120f, 120f), Shade, Sprite.Rounded).SceneObject;
        for (int i = -1; i <= 1; i++)
        {
            UiObjects.CreateImage(open, "Bar" + (i + 2), Middle, new Vector2(0f, i * 24f), new Vector2(60f, 12f), Color.White, Sprite.Rounded, raycastTarget: false);
        }
        var openButton = open.AddComponent<Cordon.Engine.UI.Button>();
        openButton.OnClick.AddListener(handler.OpenView);
        // On screen all through play: Enter there is the player's press, not this key's.
        openButton.SubmitsAlone = false;

        var panel = Panel(ui, "Panel", TopLeft, new Vector2(340f, -675f), new Vector2(580f, 890f), Card, 36f);
        Label(panel, "Title", Top, new Vector2(0f, -70f), new Vector2(500f, 90f), SettingsTitle, 60f, Ink);

        var row = UiObjects.CreateElement(panel, "HapticsRow", Middle, new Vector2(0f, 255f), new Vector2(480f, 120f)).SceneObject;
        Label(row, "Label", Middle, new Vector2(-100f, 0f), new Vector2(260f, 100f), HapticsLabel, 52f, Ink, Cordon.Engine.UI.TextAnchor.MiddleLeft);
        // Shown while haptics are on: pressing turns them off.
        var hapticOff = PillButton(row, "HapticOff", Middle, new Vector2(140f, 0f), new Vector2(190f, 100f), Go, HapticsOnLabel, 50f, handler.OnDisableHaptic).SceneObject;
        // Shown while haptics are off: pressing turns them on.
        var hapticOn = PillButton(row, "HapticOn", Middle, new Vector2(140f, 0f), new Vector2(190f, 100f), Off, HapticsOffLabel, 50f, handler.OnEnableHaptic).SceneObject;

        VolumeRow(panel, "SoundRow", 115f, SoundLabel, SoundSettings.SoundVolumeId);
        VolumeRow(panel, "MusicRow", -25f, MusicLabel, SoundSettings.MusicVolumeId);

        // Camera flashes and celebrations: full, or reduced for players sensitive to flashing light.
        var flashRow = UiObjects.CreateElement(panel, "FlashesRow", Middle, new Vector2(0f, -165f), new Vector2(480f, 120f)).SceneObject;
        Label(flashRow, "Label", Middle, new Vector2(-100f, 0f), new Vector2(260f, 100f), FlashesLabel, 52f, Ink, Cordon.Engine.UI.TextAnchor.MiddleLeft);
        var flashesFull = PillButton(flashRow, "FlashesFull", Middle, new Vector2(140f, 0f), new Vector2(190f, 100f), Go, FlashesFullLabel, 50f, handler.OnReduceFlashes).SceneObject;
        var flashesReduced = PillButton(flashRow, "FlashesReduced", Middle, new Vector2(140f, 0f), new Vector2(190f, 100f), Off, FlashesReducedLabel, 50f, handler.OnFullFlashes).SceneObject;

        PillButton(panel, "Privacy", Bottom, new Vector2(0f, 90f), new Vector2(440f, 100f), Police, PrivacyLabel, 46f, handler.OpenPrivacyPolicy);

        handler.View = panel;
        handler.Root = ui;
        handler.HapticOn = hapticOn;
        handler.HapticOff = hapticOff;
        handler.FlashesFull = flashesFull;
        handler.FlashesReduced = flashesReduced;
        panel.SetActive(false);
        ui.SetActive(false);
    }

    // A volume row: its name, a lower key, the stored value and a raise key.
    private static void VolumeRow(SceneObject panel, string name, float y, string label, string key)
    {
        var row = UiObjects.CreateElement(panel, name, Middle, new Vector2(0f, y), new Vector2(480f, 110f)).SceneObject;
        Label(row, "Label", Middle, new Vector2(-130f, 0f), new Vector2(220f, 100f), label, 52f, Ink, Cordon.Engine.UI.TextAnchor.MiddleLeft);
        var control = row.AddComponent<VolumeControl>();
        control.Key = key;
        PillButton(row, "Lower", Middle, new Vector2(40f, 0f), new Vector2(90f, 90f), Police, LowerLabel, 56f, control.Lower);
        control.Value = Label(row, "Value", Middle, new Vector2(135f, 0f), new Vector2(100f, 90f), "", 48f, Ink);
        PillButton(row, "Raise", Middle, new Vector2(230f, 0f), new Vector2(90f, 90f), Police, RaiseLabel, 56f, control.Raise);
    }
}
