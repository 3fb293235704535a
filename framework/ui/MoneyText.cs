using System.Globalization;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Monetization;

namespace Template.Scripts.Ui;

/// <summary>
/// The money counter: at the scene's synchronized start writes the player's money as a plain decimal integer into
/// the text on its object. The text is not refreshed later in the scene; a reward shows in the next scene.
/// </summary>
public sealed class MoneyText : InjectedMono
{
    private MoneySystem? _money;
    private Text? _text;

    public override void OnSyncStart()
    {
        if (_money is not null && _text is not null)
        {
            _text.Value = _money.PlayerMoney.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void DeclareInjectionPoints(InjectionPointList points)
    {
        points
            .Add<MoneyText, MoneySystem>(InjectionKind.In, nameof(_money), static (c, v) => c._money = v)
            .Add<MoneyText, Text>(InjectionKind.Get, nameof(_text), static (c, v) => c._text = v);
        base.DeclareInjectionPoints(points);
    }
}
