using Cordon.Engine.Sdk;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Analytics;

/// <summary>
/// The scene's analytics facade, a service on the system object. Every report goes to each provider in list
/// order; by default the list holds one <see cref="ProgressionAnalyticsProvider"/>, built when the component is
/// created. A fail report goes out once until the next start, finish or restart report, so a level lost twice in a
/// row is reported once; the guard starts afresh with each scene's handler. A provider that throws is logged with
/// its stack trace and the others are still called.
/// </summary>
public sealed class AnalyticsHandler : Behaviour
{
    private IAnalytics[]? _providers;
    private bool _wasSentFail;

    /// <summary>The providers in calling order.</summary>
    public IReadOnlyList<IAnalytics> Providers => EnsureProviders();

    /// <summary>Reports that level <paramref name="index"/> started.</summary>
    public void LevelStart(int index)
    {
        foreach (var provider in EnsureProviders())
        {
            Call(provider, static (p, i) => p.LevelStart(i), index);
        }
        _wasSentFail = false;
    }

    /// <summary>Reports that level <paramref name="index"/> was won.</summary>
    public void LevelFinish(int index)
    {
        foreach (var provider in EnsureProviders())
        {
            Call(provider, static (p, i) => p.LevelFinish(i), index);
        }
        _wasSentFail = false;
    }

    /// <summary>Reports that level <paramref name="index"/> was lost, unless a fail report already went out since the last other report.</summary>
    public void LevelFail(int index)
    {
        if (_wasSentFail)
        {
            return;
        }
        foreach (var provider in EnsureProviders())
        {
            Call(provider, static (p, i) => p.FailLevel(i), index);
        }
        _wasSentFail = true;
    }

    /// <summary>Reports that level <paramref name="index"/> is played again.</summary>
    public void Restart(int index)
    {
        foreach (var provider in EnsureProviders())
        {
            Call(provider, static (p, i) => p.Restart(i), index);
        }
        _wasSentFail = false;
    }

    /// <summary>Accepted and not forwarded: the game sends no events of its own.</summary>
    public void CustomEvent(string id)
    {
    }

    /// <summary>Replaces the providers (a test's recorders, or a build that reports elsewhere).</summary>
    internal void UseProviders(params IAnalytics[] providers)
    {
        ArgumentNullException.ThrowIfNull(providers);
        _providers = [.. providers];
    }

    protected override void OnCreate() => EnsureProviders();

    // Built at creation; a caller that reaches the handler before its creation callback gets the same list.
    private IAnalytics[] EnsureProviders() =>
        _providers ??= [new ProgressionAnalyticsProvider(SdkServices.Of(Runtime).ProgressionAnalytics)];

    private void Call(IAnalytics provider, Action<IAnalytics, int> report, int value)
    {
        try
        {
            report(provider, value);
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }
}
