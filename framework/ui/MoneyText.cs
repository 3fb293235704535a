using System.Globalization;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Monetization;

namespace Template.Scripts.Ui;

/// <summary>
/// The money counter: at the scene's synchronized start writes the player's money as a plain decimal integer into
/// the text on its object. The text is not refreshed later in the scene; a reward shows in the next scene.
/// </summary>
public sealed partial class MoneyText : InjectedMono
{
    [Inject]
    private MoneySystem? _money;
    [Inject(InjectionKind.Get)]
    private Text? _text;

    public override void OnSyncStart()
    {
        if (_money is not null && _text is not null)
        {
            _text.Value = _money.PlayerMoney.ToString(CultureInfo.InvariantCulture);
        }
    }
}
