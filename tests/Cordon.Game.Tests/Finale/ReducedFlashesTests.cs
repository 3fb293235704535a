/*
 * Compares full and reduced flashes over runs of the first level. Run stores the setting in memory
 * preferences before it creates and loads the level, and leaves it unset for full flashes. One
 * test plays the solution to a win and counts celebration bursts; the other stands still and
 * measures the reporter's flash colours.
 */
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.General;
using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Settings;

namespace Cordon.Game.Tests.Finale;

public class ReducedFlashesTests
{
    private static LevelRun Run(bool reduced)
    {
        var preferences = new MemoryPreferences();
        if (reduced)
        {
            preferences.SetInt(SettingsHandler.ReduceFlashesId, 1);
        }
        return new LevelRun(preferences).Load(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_celebration_bursts_only_with_full_flashes(bool reduced)
    {
        var run = Run(reduced);

        // Index 0 in LevelFiles goes with Load(1) in Run, so changing one means changing the
        // other.
        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[0]));

        Assert.True(run.WinScreenShown, run.Describe());
        var celebration = run.Runtime.Scene.FindFirst<FinalParticles>()!;
        var effects = new List<ParticleEffect>();
        celebration.SceneObject.GetComponentsInChildren(effects);
        Assert.NotEmpty(effects);
        Assert.All(effects, e => Assert.Equal(reduced ? 0 : 1, e.PlayCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reporters_flashes_go_soft_and_grey_with_flashes_reduced(bool reduced)
    {
        var run = Run(reduced);

        // Standing still: the reporter reaches the bank and flashes away.
        run.Play(new Solution([new SolutionSegment(0f, Vector2.Zero)]));

        var flash = run.Runtime.Scene.FindFirst<CameraHelper>()!.FlashEffect!;
        Assert.True(flash.PlayCount > 0, run.Describe());
        // Brightness is the mean of red, green and blue times alpha: opaque white gives 1, while
        // mid grey (0.5) at alpha 0.6 gives 0.3 and passes as reduced.
        float brightest = flash.Colors.Max(c => (c.R + c.G + c.B) / 3f * c.A);
        Assert.True(reduced ? brightest < 0.4f : brightest > 0.9f, $"brightest flash colour {brightest:0.00}");
    }
}
