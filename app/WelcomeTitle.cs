using Cordon.Engine.SceneGraph;

namespace Cordon.App;

/// <summary>The welcome scene's title and subtitle, painted at the top of the picture.</summary>
public sealed class WelcomeTitle : Component
{
    public string Text { get; set; } = "";

    public string Subtitle { get; set; } = "";
}
