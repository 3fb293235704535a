/*
 * Synthesises the game's sound bank and checks its clips as data, without playing them: that they
 * come out the same each time, differ from one another, and keep within bounds of level and
 * length.
 */
using _Project.Scripts.Audio;

namespace Cordon.Game.Tests.Audio;

public class GameSoundBankTests
{
    [Fact]
    public void Every_sound_is_made_alike_on_every_synthesis_and_differs_from_every_other()
    {
        var first = GameSoundBank.Synthesise();
        var second = GameSoundBank.Synthesise();

        Assert.Equal(first.All.Select(c => c.ContentHash()), second.All.Select(c => c.ContentHash()));
        Assert.Equal(first.All.Count, first.All.Select(c => c.ContentHash()).Distinct().Count());
        Assert.Equal(first.All.Count, first.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Every_sound_is_audible_within_full_scale_and_the_loops_are_the_continuous_ones()
    {
        var bank = GameSoundBank.Synthesise();
        Assert.All(bank.All, clip =>
        {
            Assert.InRange(clip.Peak, 0.2f, 1f);
            Assert.InRange(clip.Duration, 0.04f, 10f);
            Assert.DoesNotContain(clip.Samples.ToArray(), s => !float.IsFinite(s));
        });
        // The comparison is ordered, so the looping clips must also stand in this order within
        // All.
        Assert.Equal(
            new[] { bank.RopePayOut.Name, bank.Creak.Name, bank.Music.Name },
            bank.All.Where(c => c.Loops).Select(c => c.Name));
    }
}
