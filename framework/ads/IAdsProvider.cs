namespace Template.Scripts.Ads;

/// <summary>An advertising provider.</summary>
public interface IAdsProvider
{
    void Init();

    /// <summary>Whether an advertisement can be shown now.</summary>
    bool IsAvailable();

    /// <summary>Shows an advertisement; <paramref name="onFinish"/> receives true when it was shown to the end.</summary>
    void ShowAds(Action<bool> onFinish);
}
