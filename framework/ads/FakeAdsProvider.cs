namespace Template.Scripts.Ads;

/// <summary>A provider without an advertising SDK: every advertisement is available and shown successfully at once.</summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public void Init()
    {
    }

    public bool IsAvailable() => true;

    public void ShowAds(Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        onFinish(true);
    }
}
