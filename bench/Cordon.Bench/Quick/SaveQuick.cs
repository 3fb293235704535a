using Cordon.Engine.Diagnostics;
using Template.Scripts.Savable;

namespace Cordon.Bench.Quick;

/// <summary>
/// Loading a large save file (5,000 entries in each of the seven sections, texts of 20 letters): the whole load
/// into a container, and beside it the structure check alone that every load now runs first, with their ratio.
/// </summary>
public sealed class SaveQuick : IQuickMeasure
{
    private const int EntriesPerSection = 5000;

    public string Area => "save";

    public void Run(MetricSink sink)
    {
        var file = new BenchFile();
        using (var writer = new SavableAPI(new SavableContext("bench.sav"), file, new Log(), autoSave: false))
        {
            for (ushort id = 0; id < EntriesPerSection; id++)
            {
                writer.SaveInt(id, id);
                writer.SaveUInt(id, id);
                writer.SaveLong(id, id);
                writer.SaveULong(id, id);
                writer.SaveFloat(id, id);
                writer.SaveDouble(id, id);
                writer.SaveString(id, $"text number {id:D8}");
            }
            writer.Flush();
        }
        byte[] bytes = file.Bytes;
        sink.Report("save.file_bytes", bytes.Length, "bytes");

        double load = Measure.MedianNanoseconds(() =>
        {
            using var api = new SavableAPI(new SavableContext("bench.sav"), file, new Log(), autoSave: false);
        }, samples: 15, callsPerSample: 5);
        double check = Measure.MedianNanoseconds(() => SaveFileStructure.Check(bytes), samples: 15, callsPerSample: 20);
        sink.Report("save.load_us", load / 1000, "us");
        sink.Report("save.structure_check_us", check / 1000, "us");
        sink.Report("save.structure_check_share_of_load", check / load, "ratio");
    }

    private sealed class BenchFile : IFileInterface
    {
        public byte[] Bytes { get; private set; } = [];

        public void WriteBytes(string filePath, byte[] bytes) => Bytes = bytes;

        public byte[] ReadBytes(string filePath) => Bytes;
    }
}
