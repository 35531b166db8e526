using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Gatefall.Platform;
using Raylib_cs;

namespace Gatefall.Desktop.Input;

/// <summary>
/// GLFW's sticky mouse buttons on raylib's own window, so a click whose press and release arrive in one poll
/// (a touchpad's tap, xdotool's click) is still seen. Raylib keeps only the level of each button, set by GLFW's
/// callback, so such a click leaves no trace in it; with sticky buttons GLFW remembers the press until it is read.
/// </summary>
/// <remarks>
/// Main thread only, with the window open. The GLFW inside the raylib library that Raylib-cs ships exports none
/// of its functions, but on Linux that library keeps its full symbol table: the two GLFW functions are found
/// there and placed by the offset of an exported raylib function. Where that fails (other systems, another
/// build of the library) <see cref="Open"/> returns null and the caller reads raylib's levels only.
/// </remarks>
public sealed unsafe class GlfwStickyButtons
{
    private const int StickyMouseButtons = 0x00033003, GlfwTrue = 1, GlfwPress = 1;

    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _getMouseButton;

    private GlfwStickyButtons(nint window, delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton)
    {
        _window = window;
        _getMouseButton = getMouseButton;
    }

    /// <summary>Switches sticky buttons on for the open window; null when the GLFW functions cannot be found.</summary>
    public static GlfwStickyButtons? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = LoadedRaylibPath();
            if (path is null || !NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, nameof(Raylib.InitWindow), out var initWindow))
                return null;
            var symbols = ElfSymbols(File.ReadAllBytes(path), nameof(Raylib.InitWindow), "glfwSetInputMode", "glfwGetMouseButton");
            if (symbols.Count != 3)
            {
                Log.Warning($"GlfwStickyButtons: {path} has no symbol table with GLFW's functions; a click shorter than a frame may be missed.");
                return null;
            }
            nint bias = initWindow - (nint)symbols[nameof(Raylib.InitWindow)];
            var setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)(bias + (nint)symbols["glfwSetInputMode"]);
            var getMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int>)(bias + (nint)symbols["glfwGetMouseButton"]);
            // On the GLFW desktop platform raylib's window handle is the GLFW window itself.
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            setInputMode(window, StickyMouseButtons, GlfwTrue);
            return new GlfwStickyButtons(window, getMouseButton);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"GlfwStickyButtons: {e.Message}; a click shorter than a frame may be missed.");
            return null;
        }
    }

    /// <summary>True while <paramref name="button"/> is held, and once more after a press released since the last read.</summary>
    public bool PressedSinceLastRead(int button) => _getMouseButton(_window, button) == GlfwPress;

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith("libraylib", StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named symbols in the symbol table of a little-endian 64-bit ELF file.</summary>
    internal static Dictionary<string, ulong> ElfSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strtab = elf.Slice((int)(shoff + (long)link * shentsize), 64);
            int strOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            for (long s = offset; s + 24 <= offset + size; s += 24)
            {
                var sym = elf.Slice((int)s, 24);
                var name = CString(elf[(strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym))..]);
                for (int n = 0; n < names.Length; n++)
                    if (name.SequenceEqual(wanted[n]) && !found.ContainsKey(names[n]))
                        found[names[n]] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> CString(ReadOnlySpan<byte> from)
    {
        int end = from.IndexOf((byte)0);
        return end < 0 ? from : from[..end];
    }
}
