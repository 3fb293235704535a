using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Monetization;

/// <summary>
/// The player's money (a soft currency, never negative), a service on the scene's system object. Loaded from
/// stored preferences when the component is created; every change is stored at once, so the amount carries over to
/// the next scene only through the stored value.
/// </summary>
public sealed class MoneySystem : Behaviour
{
    /// <summary>Stored-preference key of the money.</summary>
    public const string PlayerMoneyPrefsId = "PlayerMoney";

    private int _playerMoney;

    /// <summary>The money. Setting it stores the value at once; a negative value is stored as 0.</summary>
    public int PlayerMoney
    {
        get => _playerMoney;
        set
        {
            if (value < 0)
            {
                value = 0;
            }
            _playerMoney = value;
            Runtime.Preferences.SetInt(PlayerMoneyPrefsId, value);
        }
    }

    /// <summary>Adds <paramref name="money"/> if it is positive (the sum stops at the largest integer); false and no change otherwise.</summary>
    public bool Add(int money)
    {
        if (money <= 0)
        {
            return false;
        }
        PlayerMoney = (int)Math.Min((long)_playerMoney + money, int.MaxValue);
        return true;
    }

    /// <summary>Takes <paramref name="money"/> if the player owns that much; false and no change otherwise or for a negative amount.</summary>
    public bool Decrement(int money)
    {
        // A negative amount would raise the money.
        if (money < 0 || _playerMoney < money)
        {
            return false;
        }
        PlayerMoney = _playerMoney - money;
        return true;
    }

    /// <summary>Whether the player owns at least <paramref name="price"/>.</summary>
    public bool IsPurchasable(int price) => _playerMoney >= price;

    protected override void OnCreate() => _playerMoney = Math.Max(0, Runtime.Preferences.GetInt(PlayerMoneyPrefsId, 0));
}
