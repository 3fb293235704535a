using System.Numerics;
using Cordon.Engine.Audio;
using Cordon.Engine.Input;

namespace Cordon.Engine.UI;

// The pause's volume rows: "Sound" and "Music" below the buttons, each with a lower and a raise key and the stored value.
public sealed partial class GamePause
{
    /// <summary>The volume rows' labels, in focus order after the buttons.</summary>
    public static readonly string[] VolumeLabels = ["Sound", "Music"];

    /// <summary>Focus index of the sound row (the music row follows it).</summary>
    public const int SoundRow = 2;

    /// <summary>Focus index of the music row.</summary>
    public const int MusicRow = 3;

    /// <summary>Number of focusable items: the buttons, then the volume rows.</summary>
    public static int FocusCount => Labels.Length + VolumeLabels.Length;

    /// <summary>The stored volume (0 to 100) of volume row <paramref name="row"/> (0 sound, 1 music).</summary>
    public int VolumeOf(int row) => row == 0 ? SoundSettings.GetSoundVolume(Runtime) : SoundSettings.GetMusicVolume(Runtime);

    /// <summary>
    /// Volume row <paramref name="row"/> (0 sound, 1 music) in a picture of <paramref name="width"/>×<paramref name="height"/>
    /// pixels (top-left origin, y down): the whole row, its lower key and its raise key, each x, y, width, height.
    /// </summary>
    public static ((float X, float Y, float Width, float Height) Row, (float X, float Y, float Width, float Height) Lower, (float X, float Y, float Width, float Height) Raise)
        VolumeRect(int row, float width, float height)
    {
        var (_, _, _, h) = ButtonRect(0, width, height);
        var (_, below, _, _) = ButtonRect(Labels.Length, width, height);
        // Wider than the buttons: the label, two keys and the value between them.
        float w = width * 0.7f;
        float x = (width - w) / 2f;
        float y = below + (h * 0.3f) + (row * h * 1.25f);
        float key = h * 0.85f;
        return ((x, y, w, h), (x + w - (3f * h), y, key, h), (x + w - key, y, key, h));
    }

    // Left and right (A and D, the d-pad) change the focused row's volume; a press on a row's key changes it too.
    // Returns whether the input was used.
    private bool ReadVolumeInput(InputState input)
    {
        if (Focused >= Labels.Length)
        {
            int row = Focused - Labels.Length;
            if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetButtonDown(GamepadButton.DpadLeft))
            {
                ChangeVolume(row, -SoundSettings.Step);
                return true;
            }
            if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetButtonDown(GamepadButton.DpadRight))
            {
                ChangeVolume(row, SoundSettings.Step);
                return true;
            }
        }
        if (input.PointerPressed && !input.PointerHeldByKeys)
        {
            Vector2 point = input.PointerPosition;
            for (int row = 0; row < VolumeLabels.Length; row++)
            {
                var (_, lower, raise) = VolumeRect(row, input.ScreenSize.X, input.ScreenSize.Y);
                int step = Inside(lower, point) ? -SoundSettings.Step : Inside(raise, point) ? SoundSettings.Step : 0;
                if (step != 0)
                {
                    Focused = Labels.Length + row;
                    ChangeVolume(row, step);
                    return true;
                }
            }
        }
        return false;
    }

    private void ChangeVolume(int row, int step)
    {
        if (row == 0)
        {
            SoundSettings.SetSoundVolume(Runtime, VolumeOf(0) + step);
        }
        else
        {
            SoundSettings.SetMusicVolume(Runtime, VolumeOf(1) + step);
        }
        // Heard at once, while the game stands still.
        if (Runtime.FindSystem<AudioMixer>() is { } mixer)
        {
            SoundSettings.Apply(Runtime, mixer);
        }
        VolumeChanges++;
    }

    /// <summary>Volume changes made on the pause so far (a listener plays a click for each).</summary>
    public int VolumeChanges { get; private set; }

    private static bool Inside((float X, float Y, float Width, float Height) rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.X + rect.Width && point.Y >= rect.Y && point.Y <= rect.Y + rect.Height;
}
