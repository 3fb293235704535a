using System.Globalization;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Template.Scripts.Ui;

/// <summary>
/// The bar of the progress panel: the fill's width is the fill's authored width (measured when the component is
/// created, canvas units) times the progress; the level numbers stand at both ends.
/// </summary>
public sealed class UiProgressViewBar : Behaviour
{
    private Text? _currentLevelText;
    private Text? _nextLevelText;
    private RectTransform? _bar;
    private float _totalBarLength;

    /// <summary>Number at the bar's start (authored).</summary>
    public Text? CurrentLevelText
    {
        get => _currentLevelText;
        set => _currentLevelText = value;
    }

    /// <summary>Number at the bar's end (authored).</summary>
    public Text? NextLevelText
    {
        get => _nextLevelText;
        set => _nextLevelText = value;
    }

    /// <summary>The fill (authored); its pivot should sit on the edge the bar grows from.</summary>
    public RectTransform? Bar
    {
        get => _bar;
        set => _bar = value;
    }

    /// <summary>The fill's full width, canvas units.</summary>
    public float TotalBarLength => _totalBarLength;

    /// <summary>Sets the fill to <see cref="TotalBarLength"/> × the progress (taken into 0 .. 1) and writes both level numbers.</summary>
    public void UpdateData(UiProgressData data)
    {
        if (_bar is not null)
        {
            float progress = float.IsFinite(data.ProgressProc) ? Math.Clamp(data.ProgressProc, 0f, 1f) : 0f;
            _bar.SetSizeWithCurrentAnchors(0, _totalBarLength * progress);
        }
        if (_currentLevelText is not null)
        {
            _currentLevelText.Value = data.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (_nextLevelText is not null)
        {
            _nextLevelText.Value = data.NextLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnCreate()
    {
        if (_bar is not null)
        {
            var rect = _bar.Rect;
            _totalBarLength = rect.XMax - rect.X;
        }
    }
}
