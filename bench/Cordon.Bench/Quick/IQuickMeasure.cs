namespace Cordon.Bench.Quick;

/// <summary>
/// One area's short in-process measurement for the quick mode. Each implementation is found by reflection,
/// runs in a few seconds, and reports its figures through <see cref="MetricSink"/>.
/// </summary>
public interface IQuickMeasure
{
    /// <summary>Short name of the area, used to pick measurements: <c>quick physics rope</c>.</summary>
    string Area { get; }

    void Run(MetricSink sink);
}
