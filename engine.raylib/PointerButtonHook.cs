using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Hears every press and release of the left mouse button as the windowing layer receives it, in order, even when
/// both arrive between two frames (raylib itself keeps only the button's state once a frame, so a quick click, a
/// touchpad tap, reads as nothing). raylib's Linux library carries the windowing layer (GLFW) inside it without
/// exporting it: the layer's functions are found through the library's own symbol table, and our callback is put in
/// front of raylib's, which it then calls, so raylib sees every event as before. Where that cannot be done (another
/// system, a library without its symbol table) <see cref="Installed"/> stays false and the button is read once a
/// frame. One window per process: the callback's queue is process-wide.
/// </summary>
internal static unsafe class PointerButtonHook
{
    private const int LeftButton = 0;
    private const int Capacity = 64;
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;

    private static readonly bool[] Queue = new bool[Capacity];
    private static int _count;
    private static delegate* unmanaged<nint, int, int, int, void> _previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in place for the window raylib has open; false with the reason when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (Installed)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            reason = "only the Linux library is searched";
            return false;
        }
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path is null)
            {
                reason = "the raylib library is not among the loaded ones";
                return false;
            }
            var symbols = FindSymbols(File.ReadAllBytes(path), ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
            if (symbols.Count < 3)
            {
                reason = "the library carries no symbol table with the windowing layer's functions";
                return false;
            }
            nint handle = NativeLibrary.Load(path);
            nint loadBase = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            var currentContext = (delegate* unmanaged<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = currentContext();
            if (window == 0)
            {
                reason = "no window is open";
                return false;
            }
            _previous = setCallback(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentOutOfRangeException)
        {
            reason = failure.Message;
            return false;
        }
    }

    /// <summary>The presses (true) and releases (false) heard since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<bool> Heard => Queue.AsSpan(0, _count);

    /// <summary>Forgets what was heard (taken into a frame, or the window lost focus).</summary>
    public static void Clear() => _count = 0;

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is 0 or 1)
        {
            if (_count == Capacity)
            {
                // Far more than a frame can hold: keep the latest changes.
                Array.Copy(Queue, 1, Queue, 0, Capacity - 1);
                _count--;
            }
            Queue[_count++] = action == 1;
        }
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && line.EndsWith(name, StringComparison.Ordinal))
            {
                return line[at..];
            }
        }
        return null;
    }

    // The values of the named symbols in a 64-bit little-endian ELF file's symbol table (offsets from its load base).
    private static Dictionary<string, ulong> FindSymbols(byte[] elf, string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException("the raylib library is not a 64-bit little-endian ELF file");
        }
        var span = elf.AsSpan();
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = span[(int)(sectionsAt + s * sectionSize)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }
            long symbolsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long symbolsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = span[(int)(sectionsAt + link * sectionSize)..];
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = symbolsAt; at + SymbolSize <= symbolsAt + symbolsSize; at += SymbolSize)
            {
                var symbol = span[(int)at..];
                int nameAt = (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }
                var name = span[nameAt..];
                int end = name.IndexOf((byte)0);
                string text = System.Text.Encoding.ASCII.GetString(name[..end]);
                if (Array.IndexOf(names, text) >= 0)
                {
                    found[text] = value;
                }
            }
        }
        return found;
    }
}
