using Cordon.Engine.Diagnostics;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

/// <summary>A save container over a memory file whose writer passes the test drives one by one.</summary>
internal sealed class SavableFixture : IDisposable
{
    public const string Path = "save.bin";

    public SavableFixture(MemoryFileInterface? file = null)
    {
        File = file ?? new MemoryFileInterface();
        Log.AddSink(LogSink);
        Api = new SavableAPI(new SavableContext(Path), File, Log, autoSave: false);
    }

    public MemoryFileInterface File { get; }

    public Log Log { get; } = new();

    public MemoryLogSink LogSink { get; } = new();

    public SavableAPI Api { get; private set; }

    public byte[]? Bytes => File[Path];

    /// <summary>One writer pass; true when it wrote.</summary>
    public bool Pass() => Api.Thread.RunPass();

    /// <summary>A new container loaded from the same file (the old one stopped).</summary>
    public SavableAPI Reload()
    {
        Api.Dispose();
        Api = new SavableAPI(new SavableContext(Path), File, Log, autoSave: false);
        return Api;
    }

    /// <summary>The content a container loads from <paramref name="bytes"/>.</summary>
    public static DataSource Load(byte[] bytes)
    {
        var file = new MemoryFileInterface();
        file[Path] = bytes;
        using var api = new SavableAPI(new SavableContext(Path), file, new Log(), autoSave: false);
        return api.DataSource;
    }

    public void Dispose() => Api.Dispose();
}
