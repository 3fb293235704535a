using Cordon.Engine.Core;
using Cordon.Engine.Sdk;

namespace Template.Scripts.Settings;

/// <summary>Light haptic feedback, when the player has haptics on. Reaches the runtime ticking on this thread.</summary>
public static class HapticHandler
{
    /// <summary>A light impact (no fallback to vibration, no controller rumble, the default controller) if haptics are on.</summary>
    public static void SmallHaptic()
    {
        var runtime = GameRuntime.Current;
        if (runtime is null || !SettingsHandler.GetHaptic(runtime))
        {
            return;
        }
        SdkServices.Of(runtime).Haptics.LightImpact(fallbackToVibration: false, controllerRumble: false, controllerId: -1);
    }
}
