/*
 * Checks how AdsSystem reports the outcome of an ad to its callback: true at once from the fake
 * provider, false when the component's object is inactive. Each test builds its scenes with
 * WithAds, loads scene 1 and only then looks up the component. The provider is read from the type
 * itself, so tests in this process share it.
 */
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Ads;

namespace Cordon.Framework.Tests.Ads;

public class AdsSystemTests
{
    private static FlowFixture WithAds() =>
        FlowFixture.Create(2, (scene, index) =>
        {
            // Scene 1 alone gets the component, so FindFirst can return it only after Load(1).
            if (index == 1)
            {
                scene.CreateObject("Ads").AddComponent<AdsSystem>();
            }
        });

    [Fact]
    public void The_fake_provider_reports_an_ad_shown_to_the_end_at_once()
    {
        var fixture = WithAds();
        fixture.Load(1);
        var ads = fixture.Scene.FindFirst<AdsSystem>()!;
        var results = new List<bool>();

        Assert.True(ads.IsAvailable());
        ads.ShowAds(results.Add);

        Assert.Equal([true], results);
        // Further frames show that the callback isn't called a second time later.
        fixture.Tick(3);
        Assert.Equal([true], results);
    }

    [Fact]
    public void The_provider_is_made_once_and_kept_by_the_components_of_later_scenes()
    {
        var fixture = WithAds();
        fixture.Load(1);
        var provider = AdsSystem.Provider;
        Assert.IsType<FakeAdsProvider>(provider);

        fixture.Load(1);
        var other = WithAds();
        other.Load(1);

        Assert.Same(provider, AdsSystem.Provider);
    }

    [Fact]
    public void Showing_without_a_callback_completes_without_effect()
    {
        var fixture = WithAds();
        fixture.Load(1);

        fixture.Scene.FindFirst<AdsSystem>()!.ShowAds(null);
        fixture.Tick();

        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void An_inactive_facade_reports_that_nothing_was_shown()
    {
        var fixture = WithAds();
        fixture.Load(1);
        var ads = fixture.Scene.FindFirst<AdsSystem>()!;
        ads.SceneObject.SetActive(false);
        var results = new List<bool>();

        ads.ShowAds(results.Add);

        Assert.Equal([false], results);
    }
}
