namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>The entry shared by the two final acts.</summary>
internal static class FlashPhotos
{
    /// <summary>
    /// Fires "CameraLooking" (the animation speed stays as it was) and starts the flash loop on the first camera
    /// helper of the state's object or its active descendants. Each entry adds one more loop.
    /// </summary>
    public static void Start(State state)
    {
        state.AnimatorHelper?.StartCameraLooking();
        var helper = state.SceneObject.GetComponentInChildren<CameraHelper>();
        // A routine needs an active host; a camera man switched off has no flash to show.
        if (helper is { IsActiveAndEnabled: true })
        {
            helper.StartFlashLoop();
        }
    }
}
