/*
 * Keeps file contents in a dictionary that is locked on each access through the indexer. Arrays
 * are copied on the way in and out, so a caller that changes its own array doesn't change the
 * file. Tests use the indexer to place or inspect bytes without raising the counters or meeting a
 * fault.
 */
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

/// <summary>Files in memory, with write faults injected by attempt number (1-based).</summary>
internal sealed class MemoryFileInterface : IFileInterface
{
    private readonly Dictionary<string, byte[]> _files = [];
    private int _writeAttempts;

    /// <summary>Given the attempt number, the failure that write throws, or null for a write that lands.</summary>
    public Func<int, Exception?>? Fault { get; set; }

    public int WriteAttempts => Volatile.Read(ref _writeAttempts);

    public int ReadCount { get; private set; }

    public byte[]? this[string path]
    {
        get
        {
            lock (_files)
            {
                return _files.TryGetValue(path, out var bytes) ? [.. bytes] : null;
            }
        }
        set
        {
            lock (_files)
            {
                if (value is null)
                {
                    _files.Remove(path);
                }
                else
                {
                    _files[path] = [.. value];
                }
            }
        }
    }

    public void WriteBytes(string filePath, byte[] bytes)
    {
        // Counted before the fault is asked for, so failed attempts count too.
        int attempt = Interlocked.Increment(ref _writeAttempts);
        if (Fault?.Invoke(attempt) is { } failure)
        {
            // Thrown before anything is stored, which leaves the earlier content in place.
            throw failure;
        }
        this[filePath] = bytes;
    }

    public byte[] ReadBytes(string filePath)
    {
        ReadCount++;
        // An absent file reads as empty, not as an error.
        return this[filePath] ?? [];
    }
}
