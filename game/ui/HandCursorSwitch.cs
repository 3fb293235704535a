using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Ui;

/// <summary>
/// On the root of the hand cursor's template: keeps the cursor's canvas active exactly while
/// <see cref="HandCursorSetting"/> is on, from creation and every frame after, and flips the setting when
/// <see cref="ToggleKey"/> goes down.
/// </summary>
public sealed class HandCursorSwitch : Behaviour
{
    /// <summary>The key that switches the hand cursor on and off (and stores the choice).</summary>
    public const Key ToggleKey = Key.F4;

    /// <summary>The cursor's canvas object, shown while the setting is on (authored).</summary>
    public SceneObject? CursorCanvas { get; set; }

    protected override void OnCreate() => Apply();

    protected override void OnFrame()
    {
        if (Runtime.Input.GetKeyDown(ToggleKey))
        {
            HandCursorSetting.Set(Runtime, !HandCursorSetting.IsOn(Runtime));
        }
        Apply();
    }

    private void Apply()
    {
        if (CursorCanvas is { IsAlive: true } canvas)
        {
            bool on = HandCursorSetting.IsOn(Runtime);
            if (canvas.ActiveSelf != on)
            {
                canvas.SetActive(on);
            }
        }
    }
}
