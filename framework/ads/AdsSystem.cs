using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ads;

/// <summary>
/// The advertising facade. All components share one process-wide provider, made by the first component's
/// <see cref="Init"/> and kept across scene loads; a build with a real provider overrides <see cref="Init"/>.
/// </summary>
public class AdsSystem : Behaviour
{
    private static readonly Lock ProviderLock = new();
    private static IAdsProvider? _adsProvider;

    private Routine? _current;

    /// <summary>The process-wide provider, or null before the first component was created.</summary>
    public static IAdsProvider? Provider
    {
        get
        {
            lock (ProviderLock)
            {
                return _adsProvider;
            }
        }
        protected set
        {
            lock (ProviderLock)
            {
                _adsProvider = value;
            }
        }
    }

    /// <summary>Makes the provider: a <see cref="FakeAdsProvider"/>, initialised.</summary>
    public virtual void Init()
    {
        var provider = new FakeAdsProvider();
        Provider = provider;
        provider.Init();
    }

    /// <summary>Whether the provider has an advertisement to show.</summary>
    public bool IsAvailable() => Provider?.IsAvailable() ?? false;

    /// <summary>
    /// Shows an advertisement: stops the display routine this component started last and starts a new one, which
    /// passes the provider's result to <paramref name="onFinish"/> (false when nothing is available). On an inactive
    /// object no routine can run and <paramref name="onFinish"/> receives false at once.
    /// </summary>
    public void ShowAds(Action<bool>? onFinish)
    {
        StopRoutine(_current);
        _current = null;
        if (!SceneObject.ActiveInHierarchy || !IsAlive)
        {
            onFinish?.Invoke(false);
            return;
        }
        _current = StartRoutine(Display(onFinish));
    }

    protected override void OnCreate()
    {
        bool create;
        lock (ProviderLock)
        {
            create = _adsProvider is null;
        }
        if (create)
        {
            Init();
        }
    }

    private IEnumerator<Wait> Display(Action<bool>? onFinish)
    {
        var provider = Provider;
        if (provider is not null && provider.IsAvailable())
        {
            provider.ShowAds(result => onFinish?.Invoke(result));
        }
        else
        {
            onFinish?.Invoke(false);
        }
        yield break;
    }
}
