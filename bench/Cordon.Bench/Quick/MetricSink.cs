using System.Globalization;

namespace Cordon.Bench.Quick;

/// <summary>Prints one <c>metric NAME VALUE UNIT</c> line per figure.</summary>
public sealed class MetricSink(TextWriter output)
{
    public void Report(string name, double value, string unit)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"metric {name} {value:0.####} {unit}"));
        output.Flush();
    }
}
