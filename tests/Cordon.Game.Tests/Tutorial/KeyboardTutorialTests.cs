/*
 * Plays level 1 from loading to the dismissal of its tutorial hint with key or gamepad button
 * events alone, once for each device. The same press is made twice: the first has to start the
 * level, the second to close the hint and store the tutorial as done.
 */
using _Project.Scripts.Ui;
using Cordon.Engine.Input;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Tutorial;

/// <summary>Level 1's first play with no pointer at all: Enter, or the gamepad's south button, starts it and dismisses its hint.</summary>
public class KeyboardTutorialTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keyboard_or_a_gamepad_starts_level_one_and_dismisses_its_tutorial_hint(bool keyboard)
    {
        var run = new LevelRun().Load(1);
        var hint = run.Runtime.Scene.FindFirst<ClickTutorialUi>()!;
        var start = run.Runtime.Scene.FindFirst<StartMenu>()!;
        void Press()
        {
            // Down on the first pass, up on the second, each followed by a tick, so the next call
            // begins from a released key.
            for (int i = 0; i < 2; i++)
            {
                bool down = i == 0;
                if (keyboard)
                {
                    run.Runtime.Input.SetKey(Key.Enter, down);
                }
                else
                {
                    run.Runtime.Input.SetButton(GamepadButton.South, down);
                }
                run.Tick();
            }
        }

        for (int i = 0; i < 5; i++)
        {
            run.Tick();
        }
        Press();
        // Thirty ticks are a limit: the loop ends on the first frame that has the hint active.
        for (int i = 0; i < 30 && !hint.IsActive; i++)
        {
            run.Tick();
        }
        Assert.False(start.SceneObject.ActiveSelf);
        Assert.True(hint.IsActive, "the hint did not show after the start");

        Press();

        Assert.False(hint.IsActive);
        Assert.Equal(1, run.Runtime.Preferences.GetInt(ClickTutorialUi.TutorialPrefsId));
    }
}
