using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Cordon.Engine.Sdk;
using Template.Scripts.DI;
using Template.Scripts.Settings;

namespace Template.Scripts.Levels;

/// <summary>
/// The boot scene's component. On its first frame it waits a frame, starts the app-events and attribution SDKs,
/// sets the highest shadow quality, waits another frame, aims for 60 frames per second and hands over to
/// <see cref="Levels.SceneProgression"/>, which loads the level the player has reached.
/// </summary>
public sealed class FirstScene : InjectedMono
{
    /// <summary>Frame rate the game aims for, frames per second.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Name of the scene object that carries the attribution SDK's component.</summary>
    public const string AttributionObjectName = "Attribution";

    /// <summary>
    /// Starts the app-events SDK (activates the app when it is initialised, otherwise initialises it without
    /// callbacks) and, when the build has an attribution token, the attribution SDK: production environment, log level
    /// Info, sending in background, its component on a dedicated scene object.
    /// </summary>
    public void TarselV2()
    {
        var sdk = SdkServices.Of(Runtime);
        if (sdk.AppEvents.IsInitialized)
        {
            sdk.AppEvents.ActivateApp();
        }
        else
        {
            sdk.AppEvents.Initialize();
        }

        string token = BuildSettings.Of(Runtime).AttributionToken;
        if (string.IsNullOrEmpty(token))
        {
            return;
        }
        var config = new AttributionConfig(token, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        var holder = Scene.CreateObject(AttributionObjectName);
        holder.AddComponent<AttributionComponent>();
        sdk.Attribution.Start(config);
    }

    protected override void OnFirstFrame() => StartRoutine(Boot());

    private IEnumerator<Wait> Boot()
    {
        yield return Wait.NextFrame;
        TarselV2();
        QualitySettings.Of(Runtime).Shadows = ShadowQuality.HardAndSoft;
        yield return Wait.NextFrame;
        QualitySettings.Of(Runtime).TargetFrameRate = TargetFrameRate;
        if (SceneProgression is null)
        {
            Runtime.Log.Error("FirstScene: the boot scene's system object has no SceneProgression; no level is loaded");
            yield break;
        }
        SceneProgression.LoadNextSceneFromFirstScene();
    }
}
