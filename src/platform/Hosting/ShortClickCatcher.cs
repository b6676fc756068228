using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvel.Platform;

/// <summary>
/// Counts presses of the left mouse button as the window system reports them, so that a click whose
/// press and release both come between two frames still counts. raylib samples the buttons once a
/// frame and keeps no queue of them; the window library under it reports every press to a callback,
/// which this class joins (passing each report on to raylib's own). Where those functions cannot
/// be found (another platform, a stripped library) nothing is attached and clicks are sampled.
/// </summary>
internal sealed unsafe class ShortClickCatcher : IDisposable
{
    private const int LeftButton = 0;
    private const int Press = 1;

    // Found once a run; null (with the reason) where the functions cannot be used.
    private static readonly WindowLibraryEntries? entries = WindowLibraryEntries.Find(out lookupReason);
    private static readonly string lookupReason;

    private readonly nint window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private GCHandle self;
    private int leftPresses;

    private ShortClickCatcher(nint window)
    {
        this.window = window;
        // The window's user pointer (unused by raylib) leads the callback back to this object.
        self = GCHandle.Alloc(this);
        entries!.SetUserPointer(window, GCHandle.ToIntPtr(self));
        previous = entries.SetMouseButtonCallback(window, &OnMouseButton);
    }

    /// <summary>Joins the current window's button reports; null where that cannot be done.</summary>
    public static ShortClickCatcher? Attach(out string reason)
    {
        if (entries == null)
        {
            reason = lookupReason;
            return null;
        }

        nint window = entries.GetCurrentContext();
        if (window == 0 || entries.GetUserPointer(window) != 0)
        {
            reason = window == 0 ? "no current window" : "the window's user pointer is taken";
            return null;
        }

        reason = "";
        return new ShortClickCatcher(window);
    }

    /// <summary>Left-button presses reported since the last call.</summary>
    public int TakeLeftPresses()
    {
        int count = leftPresses;
        leftPresses = 0;
        return count;
    }

    // Called on the main thread while raylib polls the window's events at the start of a frame.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            nint user = entries!.GetUserPointer(window);
            if (user != 0 && GCHandle.FromIntPtr(user).Target is ShortClickCatcher catcher)
            {
                if (button == LeftButton && action == Press)
                {
                    catcher.leftPresses++;
                }

                if (catcher.previous != null)
                {
                    catcher.previous(window, button, action, mods);
                }
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into the window library; a lost report costs one click at most.
        }
    }

    public void Dispose()
    {
        if (!self.IsAllocated)
        {
            return;
        }

        entries!.SetMouseButtonCallback(window, previous);
        entries.SetUserPointer(window, 0);
        self.Free();
    }
}

/// <summary>
/// The window library's functions that raylib links in without exporting: found by name in the
/// library file's symbol table and placed where the library was loaded.
/// </summary>
internal sealed unsafe class WindowLibraryEntries
{
    private const string ExportedProbe = "IsMouseButtonDown";

    public readonly delegate* unmanaged[Cdecl]<nint> GetCurrentContext;
    public readonly delegate* unmanaged[Cdecl]<nint, nint> GetUserPointer;
    public readonly delegate* unmanaged[Cdecl]<nint, nint, void> SetUserPointer;
    public readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
        delegate* unmanaged[Cdecl]<nint, int, int, int, void>> SetMouseButtonCallback;

    private WindowLibraryEntries(nint getCurrentContext, nint getUserPointer, nint setUserPointer, nint setMouseButtonCallback)
    {
        GetCurrentContext = (delegate* unmanaged[Cdecl]<nint>)getCurrentContext;
        GetUserPointer = (delegate* unmanaged[Cdecl]<nint, nint>)getUserPointer;
        SetUserPointer = (delegate* unmanaged[Cdecl]<nint, nint, void>)setUserPointer;
        SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setMouseButtonCallback;
    }

    /// <summary>The functions in the loaded raylib, or null with the reason they cannot be used.</summary>
    public static WindowLibraryEntries? Find(out string reason)
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            {
                reason = "only looked for in 64-bit Linux builds";
                return null;
            }

            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, ExportedProbe, out nint probe) || !TryLocate(probe, out string path, out nint loadBase))
            {
                reason = "the raylib library could not be located";
                return null;
            }

            string[] names = { ExportedProbe, "glfwGetCurrentContext", "glfwGetWindowUserPointer", "glfwSetWindowUserPointer", "glfwSetMouseButtonCallback" };
            var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(path), names);
            if (offsets.Count != names.Length)
            {
                reason = "the window library's functions are not named in " + Path.GetFileName(path);
                return null;
            }

            // The exported probe must land where the loader put it, or the offsets are not this library's.
            if (loadBase + (nint)offsets[ExportedProbe] != probe)
            {
                reason = "the symbol table does not match the loaded library";
                return null;
            }

            reason = "";
            return new WindowLibraryEntries(loadBase + (nint)offsets["glfwGetCurrentContext"], loadBase + (nint)offsets["glfwGetWindowUserPointer"],
                loadBase + (nint)offsets["glfwSetWindowUserPointer"], loadBase + (nint)offsets["glfwSetMouseButtonCallback"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException
                                      or EntryPointNotFoundException or ArgumentException)
        {
            reason = e.Message;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbolInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    // dladdr: the file a loaded address belongs to and where that file was loaded.
    private static bool TryLocate(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        foreach (string name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (NativeLibrary.TryLoad(name, out nint libc) && NativeLibrary.TryGetExport(libc, "dladdr", out nint dladdr))
            {
                LoadedSymbolInfo info;
                if (((delegate* unmanaged[Cdecl]<nint, LoadedSymbolInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0)
                {
                    return false;
                }

                path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
                loadBase = info.FileBase;
                return path.Length > 0 && File.Exists(path);
            }
        }

        return false;
    }
}

/// <summary>Reads function addresses from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    /// <summary>The values (offsets from the load base) of the named function symbols the file defines.</summary>
    public static Dictionary<string, ulong> FindFunctions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.UTF8.GetBytes(n))).ToArray();
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || Slice(file, sectionsAt, (ulong)(sectionSize * sectionCount)).Length == 0)
        {
            return found;
        }

        for (int s = 0; s < sectionCount; s++)
        {
            var section = file.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            var symbols = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int linked = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            if (linked >= sectionCount || entrySize < 24)
            {
                continue;
            }

            var stringsHeader = file.Slice((int)sectionsAt + linked * sectionSize, sectionSize);
            var strings = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (int at = 0; at + (int)entrySize <= symbols.Length; at += (int)entrySize)
            {
                var symbol = symbols.Slice(at, (int)entrySize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if ((symbol[4] & 0xf) != FunctionSymbol || value == 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var (text, bytes) in wanted)
                {
                    if (name.SequenceEqual(bytes))
                    {
                        found.TryAdd(text, value);
                    }
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset ? file.Slice((int)offset, (int)size) : ReadOnlySpan<byte>.Empty;
}
