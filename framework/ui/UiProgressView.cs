using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ui;

/// <summary>The level progress panel: shown or hidden by the data it is sent, its bar updated either way.</summary>
public sealed class UiProgressView : Behaviour
{
    private SceneObject? _panel;
    private UiProgressViewBar? _viewBar;

    /// <summary>The panel (authored).</summary>
    public SceneObject? Panel
    {
        get => _panel;
        set => _panel = value;
    }

    /// <summary>The bar (authored).</summary>
    public UiProgressViewBar? ViewBar
    {
        get => _viewBar;
        set => _viewBar = value;
    }

    /// <summary>Shows the panel when <see cref="UiProgressData.IsActiveView"/>, hides it otherwise, then updates the bar.</summary>
    public void SignalOnEvent(UiProgressData data)
    {
        _panel?.SetActive(data.IsActiveView);
        _viewBar?.UpdateData(data);
    }
}
