using System.Text;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;

namespace Template.Scripts.Savable;

/// <summary>
/// A typed save container: values of seven element types, each addressed by a 16-bit id (ids are independent per
/// type), kept as parallel arrays and mirrored into one binary file by a background writer. Every save or delete
/// raises <see cref="SavedTimes"/>, which the writer watches; a value read with a <c>GetX</c> miss is stored as the
/// default without raising it.
/// <para>
/// Meant for the thread that uses the container; every change and the writer's copy of the content share one
/// lock, so a written file is always the content of one moment. A save that would need a 65,536th id of one
/// element type, and a save of an absent text or of a text that is not valid UTF-16 (an unpaired surrogate cannot
/// be written as UTF-8), is refused with an error in the log and changes nothing, the counter included.
/// </para>
/// <para>
/// <see cref="Flush"/> writes the changes not yet written at once. <see cref="Dispose"/> stops the background
/// writer (at once if it is sleeping, else after the write in progress) and then writes what it had not written, so
/// a change made just before it is never lost. <see cref="WaitForStop"/> then waits until the loop has returned, so
/// an app that quits or a test that ends knows no write is still running.
/// </para>
/// <para>
/// A damaged file (counts that do not fit, texts running past the end, an id twice in a section, bytes after the
/// last section that are not zero) is copied aside once with a warning naming the copy, then loaded by the
/// format's rules; of an id stored twice the first entry is kept.
/// </para>
/// </summary>
public partial class SavableAPI : ISavableContainer, IDisposable
{
    private readonly SavableThread _savable;
    private readonly Lock _lock = new();
    private readonly Log _log;
    private readonly string _path;
    private ulong _savedTimes;
    private DataSource _data;

    /// <summary>
    /// Loads the file named by <paramref name="context"/> through <paramref name="file"/> and starts the background
    /// writer. Logs to the runtime ticking on this thread, else to the standard error. A file that exists but cannot
    /// be read, or a damaged one of which no copy can be kept, throws here, so that nothing is written over it.
    /// </summary>
    public SavableAPI(SavableContext context, IFileInterface file)
        : this(context, file, null)
    {
    }

    /// <summary>As <see cref="SavableAPI(SavableContext, IFileInterface)"/>, logging warnings and errors to <paramref name="log"/>.</summary>
    public SavableAPI(SavableContext context, IFileInterface file, Log? log)
        : this(context, file, log, autoSave: true)
    {
    }

    /// <summary>With <paramref name="autoSave"/> false no background loop starts; the caller drives passes through <see cref="Thread"/>.</summary>
    internal SavableAPI(SavableContext context, IFileInterface file, Log? log, bool autoSave)
    {
        ArgumentNullException.ThrowIfNull(file);
        _log = log ?? GameRuntime.Current?.Log ?? Log.StandardError();
        _path = context.SourceFilePath;
        _savedTimes = 0;
        _savable = new SavableThread(context, file, this, _log);
        _data = DataSource.Empty();
        _savable.ReadFile(ref _data);
        if (autoSave)
        {
            _savable.StartAutoSave();
        }
        lock (_lock)
        {
            _data.IntIds ??= [];
            _data.UIntIds ??= [];
            _data.LongIds ??= [];
            _data.ULongIds ??= [];
            _data.FloatIds ??= [];
            _data.DoubleIds ??= [];
            _data.StringIds ??= [];
        }
    }

    /// <summary>The change counter: 0 at construction, raised by one after each save or delete. Read atomically.</summary>
    public virtual ulong SavedTimes => Interlocked.Read(ref _savedTimes);

    /// <summary>A copy of the content record (counts and array references of one moment).</summary>
    public virtual DataSource DataSource
    {
        get
        {
            lock (_lock)
            {
                return _data;
            }
        }
    }

    /// <summary>The file reader and background writer of this container.</summary>
    internal SavableThread Thread => _savable;

    /// <summary>Writes the changes not yet written now, on this thread. Throws the storage failure (the background writer keeps retrying).</summary>
    public void Flush() => _savable.Flush();

    /// <summary>Stops the background writer and writes the changes it had not written; a failure of that write is logged, not thrown.</summary>
    public virtual void Dispose()
    {
        _savable.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>After <see cref="Dispose"/>: waits until the background loop has returned; false on timeout.</summary>
    public bool WaitForStop(TimeSpan timeout) => _savable.WaitForStop(timeout);

    /// <summary>Runs <paramref name="read"/> on the content while no change can happen.</summary>
    internal T ReadLocked<T>(Func<DataSource, T> read)
    {
        lock (_lock)
        {
            return read(_data);
        }
    }

    /// <summary>True for a present text made of whole Unicode scalars (no unpaired surrogate), which UTF-8 can encode.</summary>
    private static bool IsWritableText(string? text) =>
        text is not null && (!text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') || AllScalars(text));

    private static bool AllScalars(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out int used) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }
}
