/*
 * Checks the player's money and its stored copy together: adding, paying, and loading the value
 * again. WithMoney stores a starting amount before the scene loads, and each test then compares
 * the MoneySystem found in the scene with the preference.
 */
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Monetization;

namespace Cordon.Framework.Tests.Monetization;

public class MoneySystemTests
{
    private const string Key = MoneySystem.PlayerMoneyPrefsId;

    private static FlowFixture WithMoney(int? stored)
    {
        var fixture = FlowFixture.Create(2);
        // Null leaves the key missing, so the money starts at 0.
        if (stored is int value)
        {
            fixture.SetPref(Key, value);
        }
        fixture.Load(1);
        return fixture;
    }

    /// <summary>
    /// Zero and negative amounts are refused and change nothing. A sum beyond the int range stops
    /// at int.MaxValue instead of wrapping to a negative number, and still counts as added.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false, 50)]
    [InlineData(50, -5, false, 50)]
    [InlineData(50, 20, true, 70)]
    [InlineData(int.MaxValue - 5, 20, true, int.MaxValue)]
    public void Add_takes_only_positive_amounts_and_stores_at_once(int owned, int amount, bool added, int after)
    {
        var fixture = WithMoney(owned);

        Assert.Equal(added, fixture.Money.Add(amount));
        Assert.Equal(after, fixture.Money.PlayerMoney);
        Assert.Equal(after, fixture.Pref(Key));
    }

    /// <summary>
    /// Paying the exact amount owned leaves 0, and one more is refused in full, not taken in part.
    /// Paying 0 succeeds, a negative amount does not.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(50, 0, true, 50)]
    [InlineData(50, -10, false, 50)]
    public void Decrement_takes_at_most_what_the_player_owns(int owned, int amount, bool taken, int after)
    {
        var fixture = WithMoney(owned);

        Assert.Equal(taken, fixture.Money.Decrement(amount));
        Assert.Equal(after, fixture.Money.PlayerMoney);
        Assert.Equal(after, fixture.Pref(Key, 50));
    }

    [Fact]
    public void A_negative_amount_is_stored_as_zero_and_the_money_carries_over_only_through_the_stored_value()
    {
        var fixture = WithMoney(null);
        Assert.Equal(0, fixture.Money.PlayerMoney);
        Assert.True(fixture.Money.IsPurchasable(0));
        Assert.False(fixture.Money.IsPurchasable(1));

        fixture.Money.PlayerMoney = -30;
        Assert.Equal(0, fixture.Pref(Key));

        fixture.Money.PlayerMoney = 40;
        // Loading the scene again builds a new MoneySystem, so 40 can only come from the
        // preference.
        fixture.Load(1);
        Assert.Equal(40, fixture.Money.PlayerMoney);
    }

    [Fact]
    public void A_negative_stored_value_loads_as_zero_without_rewriting_it()
    {
        var fixture = WithMoney(-9);

        Assert.Equal(0, fixture.Money.PlayerMoney);
        // The limit applies to the value in use; loading alone must not write to the store.
        Assert.Equal(-9, fixture.Pref(Key));
    }
}
