using System.Buffers.Binary;
using System.Text;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;

namespace Template.Scripts.Savable;

/// <summary>
/// Loads a save container's file and keeps it up to date: a loop on a worker thread of the .NET thread pool
/// rewrites the whole file whenever the container's <see cref="ISavableContainer.SavedTimes"/> has moved past the
/// value last written, then sleeps 100 ms.
/// <para>
/// A failed write is retried on the next pass. The first failure of a run of failures is logged as a warning with
/// its reason, and the first success after failures as a message; the passes between stay quiet.
/// </para>
/// <para>
/// <see cref="Flush"/> writes the changes not yet written at once, on the calling thread. Stopping:
/// <see cref="Dispose"/> ends the loop at its next check (it wakes a sleeping loop; a write in progress finishes
/// first) and then writes what the loop had not written yet, so no change made before it is lost;
/// <see cref="WaitForStop"/> waits until the loop has returned. Writes never overlap: the loop, a flush and the
/// final write take turns.
/// </para>
/// <para>
/// Loading checks the file's structure first (see <see cref="SaveFileStructure"/>). A damaged file is copied aside,
/// once, under its name with ".damaged-" and a fingerprint of its bytes added, with one warning naming the copy;
/// it is then loaded by the format's rules, and where an id appears twice in a section the first entry, the one a
/// get answers, is kept. When no copy can be made the load throws, so that nothing is written over the file.
/// </para>
/// </summary>
public class SavableThread : IDisposable
{
    /// <summary>Pause between two passes of the background loop, milliseconds.</summary>
    public const int PassIntervalMilliseconds = 100;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly IFileInterface _file;
    private readonly SavableContext _context;
    private readonly ISavableContainer _container;
    private readonly Log _log;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly ManualResetEventSlim _stopped = new(true);
    private ulong _currentSaveTime;
    private volatile bool _isAutoSave;
    private volatile bool _disposed;
    private int _failedWrites;
    private readonly Lock _writeGate = new();

    /// <summary>A reader and writer of the file named by <paramref name="context"/> for <paramref name="container"/>; the loop is not started.</summary>
    public SavableThread(SavableContext context, IFileInterface file, ISavableContainer container)
        : this(context, file, container, null)
    {
    }

    /// <summary>As the three-argument constructor, logging to <paramref name="log"/> (by default the runtime ticking on this thread, else the standard error).</summary>
    public SavableThread(SavableContext context, IFileInterface file, ISavableContainer container, Log? log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(container);
        _context = context;
        _file = file;
        _container = container;
        _log = log ?? GameRuntime.Current?.Log ?? Log.StandardError();
        _currentSaveTime = 0;
        _isAutoSave = false;
    }

    /// <summary>
    /// Fills <paramref name="dataSource"/> in place from the file and returns it. A missing or empty file gives seven
    /// empty sections. A damaged file is copied aside first (see the class summary) and keeps what was read before
    /// the damage: a section whose entries run past the end of the file keeps its complete entries (value and id
    /// both inside the file), and loading ends there; of an id stored twice in a section the first entry is kept.
    /// </summary>
    /// <exception cref="IOException">The file is damaged and no copy of it could be kept.</exception>
    public DataSource ReadFile(ref DataSource dataSource)
    {
        byte[] bytes = _file.ReadBytes(_context.SourceFilePath) ?? [];
        if (SaveFileStructure.Check(bytes) is { } problem)
        {
            KeepCopy(bytes, problem);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        var ids = new UShortReader(reader);
        ReadSection(reader, ids, new IntReader(reader), 4, ref dataSource.CountInts, ref dataSource.Ints, ref dataSource.IntIds);
        ReadSection(reader, ids, new UIntReader(reader), 4, ref dataSource.CountUInts, ref dataSource.UInts, ref dataSource.UIntIds);
        ReadSection(reader, ids, new LongReader(reader), 8, ref dataSource.CountLong, ref dataSource.Longs, ref dataSource.LongIds);
        ReadSection(reader, ids, new ULongReader(reader), 8, ref dataSource.CountULong, ref dataSource.ULongs, ref dataSource.ULongIds);
        ReadSection(reader, ids, new FloatReader(reader), 4, ref dataSource.CountFloat, ref dataSource.Floats, ref dataSource.FloatIds);
        ReadSection(reader, ids, new DoubleReader(reader), 8, ref dataSource.CountDouble, ref dataSource.Doubles, ref dataSource.DoubleIds);
        ReadSection(reader, ids, new StringReader(reader), 1, ref dataSource.CountString, ref dataSource.Strings, ref dataSource.StringIds);
        KeepFirstOfEachId(ref dataSource.CountInts, ref dataSource.IntIds, ref dataSource.Ints);
        KeepFirstOfEachId(ref dataSource.CountUInts, ref dataSource.UIntIds, ref dataSource.UInts);
        KeepFirstOfEachId(ref dataSource.CountLong, ref dataSource.LongIds, ref dataSource.Longs);
        KeepFirstOfEachId(ref dataSource.CountULong, ref dataSource.ULongIds, ref dataSource.ULongs);
        KeepFirstOfEachId(ref dataSource.CountFloat, ref dataSource.FloatIds, ref dataSource.Floats);
        KeepFirstOfEachId(ref dataSource.CountDouble, ref dataSource.DoubleIds, ref dataSource.Doubles);
        KeepFirstOfEachId(ref dataSource.CountString, ref dataSource.StringIds, ref dataSource.Strings);
        return dataSource;
    }

    /// <summary>The name the copy of damaged <paramref name="bytes"/> is kept under: the same bytes always give the same name.</summary>
    public string DamagedCopyPath(ReadOnlySpan<byte> bytes)
    {
        // FNV-1a over the bytes: a fingerprint, not a guard against tampering.
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return $"{_context.SourceFilePath}.damaged-{hash:x16}";
    }

    private void KeepCopy(byte[] bytes, string problem)
    {
        string copy = DamagedCopyPath(bytes);
        try
        {
            if (!_file.ReadBytes(copy).AsSpan().SequenceEqual(bytes))
            {
                _file.WriteBytes(copy, bytes);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Save file '{_context.SourceFilePath}' is damaged ({problem}) and no copy of it could be kept "
                + $"({failure.Message}); it is not loaded, so that nothing is written over it", failure);
        }
        _log.Warning($"Save file '{_context.SourceFilePath}' is damaged ({problem}); a copy is kept at '{copy}'; "
            + "loading what lies before the damage");
    }

    // An id stored twice would answer a get from its first entry and a delete from its last: only the first stays.
    private static void KeepFirstOfEachId<T>(ref ushort count, ref ushort[] ids, ref T[] values)
    {
        var seen = new IdSet(stackalloc ulong[IdSet.Words]);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ushort id = ids[i];
            if (!seen.Add(id))
            {
                continue;
            }
            if (kept != i)
            {
                // The arrays were made by this load and are not shared yet: compacting them in place is safe.
                ids[kept] = id;
                values[kept] = values[i];
            }
            kept++;
        }
        if (kept != count)
        {
            ids = ids[..kept];
            values = values[..kept];
            count = (ushort)kept;
        }
    }

    /// <summary>Starts the background loop on the thread pool; a second call logs "Thread is already started" and does nothing. Throws <see cref="ObjectDisposedException"/> after <see cref="Dispose"/>.</summary>
    public void StartAutoSave()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_isAutoSave)
        {
            _log.Warning("Thread is already started");
            return;
        }
        _isAutoSave = true;
        _stopped.Reset();
        ThreadPool.QueueUserWorkItem(AutoSave);
    }

    /// <summary>Writes the container's current content to the file whole. Throws the storage failure.</summary>
    public void WriteFile()
    {
        byte[] bytes = _container is SavableAPI api ? api.ReadLocked(Encode) : Encode(_container.DataSource);
        _file.WriteBytes(_context.SourceFilePath, bytes);
    }

    /// <summary>The background loop; <paramref name="state"/> is ignored. Runs until <see cref="Dispose"/>.</summary>
    public void AutoSave(object? state)
    {
        try
        {
            while (_isAutoSave)
            {
                RunPass();
                _wake.Wait(PassIntervalMilliseconds);
            }
        }
        finally
        {
            _stopped.Set();
        }
    }

    /// <summary>Waits until the background loop has returned (true at once when it never ran); false on timeout.</summary>
    public bool WaitForStop(TimeSpan timeout) => _stopped.Wait(timeout);

    /// <summary>
    /// Writes the changes not yet written now, on this thread (nothing when the file is up to date). Throws the
    /// storage failure; the background loop then keeps retrying.
    /// </summary>
    public void Flush()
    {
        lock (_writeGate)
        {
            ulong seen = _container.SavedTimes;
            if (seen <= Interlocked.Read(ref _currentSaveTime))
            {
                return;
            }
            WriteFile();
            Written(seen);
        }
    }

    /// <summary>
    /// Stops the background loop and writes what it had not written yet. A failure of that last write is logged as
    /// a warning (the changes it held are lost), never thrown. A second call does nothing.
    /// </summary>
    public virtual void Dispose()
    {
        _isAutoSave = false;
        bool first = !_disposed;
        _disposed = true;
        _wake.Set();
        if (first)
        {
            try
            {
                Flush();
            }
            catch (Exception failure)
            {
                _log.Warning($"Save file '{_context.SourceFilePath}' could not be written when it was closed ({failure.GetType().Name}: {failure.Message}); "
                    + "the changes since its last write are lost");
            }
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// One pass of the loop without its sleep: writes when the counter moved past the last written value. True when
    /// a write was made and succeeded.
    /// </summary>
    internal bool RunPass()
    {
        lock (_writeGate)
        {
            ulong seen = _container.SavedTimes;
            if (seen <= Interlocked.Read(ref _currentSaveTime))
            {
                return false;
            }
            try
            {
                WriteFile();
            }
            catch (Exception failure)
            {
                Interlocked.Exchange(ref _currentSaveTime, 0);
                if (_failedWrites++ == 0)
                {
                    _log.Warning($"Save file '{_context.SourceFilePath}' could not be written ({failure.GetType().Name}: {failure.Message}); "
                        + "retrying every pass until a write succeeds");
                }
                return false;
            }
            Written(seen);
            return true;
        }
    }

    // Under the write gate.
    private void Written(ulong seen)
    {
        Interlocked.Exchange(ref _currentSaveTime, seen);
        if (_failedWrites > 0)
        {
            _log.Message($"Save file '{_context.SourceFilePath}' written again after {_failedWrites} failed attempts");
            _failedWrites = 0;
        }
    }

    private static void ReadSection<T>(BinaryReader reader, UShortReader idReader, IByteReader<T> valueReader, int minimumValueSize,
        ref ushort count, ref T[] values, ref ushort[] ids)
    {
        var stream = reader.BaseStream;
        ushort stated = idReader.Read();
        if ((long)stated * minimumValueSize > stream.Length - stream.Position)
        {
            // The values cannot all be there, so no id can be: nothing of this section is usable.
            EndOfData(stream, ref count, ref values, ref ids);
            return;
        }
        values = SavableAPIUtils.Create(stated, valueReader);
        long idsThere = (stream.Length - stream.Position) / 2;
        if (idsThere >= stated)
        {
            ids = SavableAPIUtils.Create(stated, idReader);
            count = stated;
            return;
        }
        ushort complete = (ushort)idsThere;
        ids = SavableAPIUtils.Create(complete, idReader);
        values = values[..complete];
        count = complete;
        stream.Position = stream.Length;
    }

    private static void EndOfData<T>(Stream stream, ref ushort count, ref T[] values, ref ushort[] ids)
    {
        stream.Position = stream.Length;
        count = 0;
        values = [];
        ids = [];
    }

    private static byte[] Encode(DataSource data)
    {
        var buffer = new SaveFileBuffer();
        WriteSection(buffer, data.CountInts, data.Ints, data.IntIds, 4, static (span, v) => BinaryPrimitives.WriteInt32LittleEndian(span, v));
        WriteSection(buffer, data.CountUInts, data.UInts, data.UIntIds, 4, static (span, v) => BinaryPrimitives.WriteUInt32LittleEndian(span, v));
        WriteSection(buffer, data.CountLong, data.Longs, data.LongIds, 8, static (span, v) => BinaryPrimitives.WriteInt64LittleEndian(span, v));
        WriteSection(buffer, data.CountULong, data.ULongs, data.ULongIds, 8, static (span, v) => BinaryPrimitives.WriteUInt64LittleEndian(span, v));
        WriteSection(buffer, data.CountFloat, data.Floats, data.FloatIds, 4, static (span, v) => BinaryPrimitives.WriteSingleLittleEndian(span, v));
        WriteSection(buffer, data.CountDouble, data.Doubles, data.DoubleIds, 8, static (span, v) => BinaryPrimitives.WriteDoubleLittleEndian(span, v));
        WriteUShort(buffer, data.CountString);
        var texts = data.Strings ?? [];
        for (int i = 0; i < data.CountString; i++)
        {
            WriteText(buffer, texts[i]);
        }
        WriteIds(buffer, data.CountString, data.StringIds);
        return buffer.ToFileBytes();
    }

    private static void WriteSection<T>(SaveFileBuffer buffer, ushort count, T[]? values, ushort[]? ids, int size, SpanAction<T> write)
    {
        WriteUShort(buffer, count);
        values ??= [];
        for (int i = 0; i < count; i++)
        {
            write(buffer.Append(size), values[i]);
        }
        WriteIds(buffer, count, ids);
    }

    private static void WriteIds(SaveFileBuffer buffer, ushort count, ushort[]? ids)
    {
        ids ??= [];
        for (int i = 0; i < count; i++)
        {
            WriteUShort(buffer, ids[i]);
        }
    }

    private static void WriteUShort(SaveFileBuffer buffer, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.Append(2), value);

    private static void WriteText(SaveFileBuffer buffer, string text)
    {
        int length = _strictUtf8.GetByteCount(text);
        // The length as unsigned LEB128, one byte at a time, then the UTF-8 bytes in one write.
        uint rest = (uint)length;
        while (rest >= 0x80)
        {
            buffer.WriteByte((byte)(rest | 0x80));
            rest >>= 7;
        }
        buffer.WriteByte((byte)rest);
        _strictUtf8.GetBytes(text, buffer.Append(length));
    }

    private delegate void SpanAction<in T>(Span<byte> span, T value);
}
