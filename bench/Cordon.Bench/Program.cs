/*
 * Runs the benchmarks from the command line: Main sends "quick" to RunQuick, which finds the
 * measurements by reflection and runs them one after another into a shared sink, and leaves other
 * arguments to the switcher.
 */
using BenchmarkDotNet.Running;
using Cordon.Bench.Quick;

namespace Cordon.Bench;

/// <summary>
/// <c>quick [AREA ...]</c> prints the figures of every quick measurement (or of the named areas), one
/// <c>metric NAME VALUE UNIT</c> line each. Any other arguments go to BenchmarkDotNet's switcher.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            return RunQuick(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RunQuick(string[] areas)
    {
        // A new measurement needs no registration, only a concrete class with a public
        // parameterless constructor. All are created before the area filter, which ignores case.
        var measures = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IQuickMeasure).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IQuickMeasure)Activator.CreateInstance(t)!)
            .Where(m => areas.Length == 0 || areas.Contains(m.Area, StringComparer.OrdinalIgnoreCase))
            .OrderBy(m => m.Area, StringComparer.Ordinal)
            .ToList();
        // Reached only when no area matches; an unknown name beside a known one passes silently.
        if (measures.Count == 0)
        {
            Console.Error.WriteLine($"no quick measurement matches: {string.Join(' ', areas)}");
            return 2;
        }
        var sink = new MetricSink(Console.Out);
        int failures = 0;
        foreach (var measure in measures)
        {
            // One failed measurement does not stop the rest, but makes the exit code 1.
            try
            {
                measure.Run(sink);
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                failures++;
                Console.Error.WriteLine($"quick measurement '{measure.Area}' failed: {failure}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
