using Cordon.Engine.Core;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Drawing quality of one runtime: the shadows drawn and the frame rate the window aims for. The window reads
/// both every frame, so a change takes effect on the next frame.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>Which shadows are drawn.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.HardAndSoft;

    /// <summary>Frames per second the window aims for; 0 or less means the platform's default (60 on the desktop).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The quality settings of <paramref name="runtime"/>.</summary>
    public static QualitySettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetGlobal(static () => new QualitySettings());
    }
}
