using System.Globalization;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Monetization;

namespace Template.Samples.Monetization;

/// <summary>
/// Money service sample: two operations for UI buttons (add 10; take 20 when the player owns at least 20), and every
/// frame <see cref="MoneyText"/> shows the money as a plain integer while <see cref="Decrement"/> is interactable
/// exactly when the money is at least 20. Without the injected <see cref="MoneySystem"/> nothing happens.
/// </summary>
public sealed partial class MoneyExample : InjectedMono
{
    /// <summary>Money added by <see cref="OnIncrepemtnWith10"/>.</summary>
    public const int IncrementAmount = 10;

    /// <summary>Money taken by <see cref="OnDecrementWith20"/>, and the least the player must own for it.</summary>
    public const int DecrementAmount = 20;

    [Inject]
    private MoneySystem? _moneySystem;
    private int _shownMoney;
    private Text? _shownOn;

    /// <summary>The text that shows the money (authored).</summary>
    public Text? MoneyText { get; set; }

    /// <summary>The button bound to <see cref="OnDecrementWith20"/> (authored).</summary>
    public Button? Decrement { get; set; }

    /// <summary>Adds 10 to the player's money (for a UI button).</summary>
    public void OnIncrepemtnWith10() => _moneySystem?.Add(IncrementAmount);

    /// <summary>Takes 20 from the player's money when the player owns at least 20; otherwise does nothing (for a UI button).</summary>
    public void OnDecrementWith20()
    {
        if (_moneySystem is { } money && money.PlayerMoney >= DecrementAmount)
        {
            money.Decrement(DecrementAmount);
        }
    }

    protected override void OnFrame()
    {
        if (_moneySystem is not { } money)
        {
            return;
        }
        int amount = money.PlayerMoney;
        // The text is rewritten only when the amount (or the text) changed, so a steady frame allocates nothing.
        if (MoneyText is { } text && (amount != _shownMoney || !ReferenceEquals(text, _shownOn)))
        {
            text.Value = amount.ToString(CultureInfo.InvariantCulture);
            _shownMoney = amount;
            _shownOn = text;
        }
        if (Decrement is { } button)
        {
            button.Interactable = amount >= DecrementAmount;
        }
    }
}
