using System.Globalization;
using Cordon.Engine.UI;
using Template.Scripts.DI;

namespace Template.Scripts.Ui;

/// <summary>The level number, written at the scene's synchronized start: "LEVEL 7" with the prefix, "7" without.</summary>
public sealed partial class LevelText : InjectedMono
{
    /// <summary>The text with the prefix; {0} is the level number.</summary>
    public const string PrefixFormat = "LEVEL {0}";

    private bool _usePrefix = true;
    [Inject(InjectionKind.Get)]
    private Text? _text;

    /// <summary>Whether the number follows "LEVEL " (authored; on by default).</summary>
    public bool UsePrefix
    {
        get => _usePrefix;
        set => _usePrefix = value;
    }

    public override void OnSyncStart()
    {
        if (_text is null || SceneProgression is null)
        {
            return;
        }
        int level = SceneProgression.LevelNumber;
        _text.Value = _usePrefix
            ? string.Format(CultureInfo.InvariantCulture, PrefixFormat, level)
            : level.ToString(CultureInfo.InvariantCulture);
    }
}
