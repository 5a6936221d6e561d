using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Duskport.Platform.Services;
using Raylib_cs;

namespace Duskport.Desktop.Input;

/// <summary>
/// Catches mouse clicks too quick for a frame. Raylib keeps only the button's state at the end of a
/// frame, so a press and release that arrive together (a fast click, a script's click) read as no
/// click at all. On Linux this finds the window library's own button callback setter in raylib's
/// symbol table, puts a small callback in front of raylib's that notes every press, and hands each
/// event on unchanged. Where that cannot be done safely it does nothing and clicks read as before.
/// </summary>
internal static unsafe class GlfwMouseTaps
{
    private const int Buttons = 8;

    private static readonly bool[] Pressed = new bool[Buttons];
    private static delegate* unmanaged<nint, int, int, int, void> _previous;

    /// <summary>Whether the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback in front of raylib's; call once after the window opens.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            nint setter = FindSetter();
            if (setter == 0)
            {
                Log.Info("Quick mouse clicks are read once a frame (the window library's callback was not found).");
                return;
            }

            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            _previous = set((nint)Raylib.GetWindowHandle(), &OnButton);
            Installed = true;
            Log.Info("Quick mouse clicks are caught between frames.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            Log.Info("Quick mouse clicks are read once a frame: " + e.Message);
        }
    }

    /// <summary>Whether the button went down since the last call for it, and forgets it.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= Buttons || !Pressed[button])
        {
            return false;
        }

        Pressed[button] = false;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && (uint)button < Buttons)
        {
            Pressed[button] = true;
        }

        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }
    }

    /// <summary>
    /// The address of glfwSetMouseButtonCallback inside the loaded raylib: its offset from two of
    /// raylib's exported functions, read from the library file's symbol table. Both exports must
    /// agree on where the library lies, or nothing is returned.
    /// </summary>
    private static nint FindSetter()
    {
        nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint poll = NativeLibrary.GetExport(lib, "PollInputEvents");
        nint handle = NativeLibrary.GetExport(lib, "GetWindowHandle");
        string? file = MappedFile(poll);
        if (file is null)
        {
            return 0;
        }

        Dictionary<string, ulong> symbols = ReadSymbols(File.ReadAllBytes(file), "PollInputEvents", "GetWindowHandle", "glfwSetMouseButtonCallback");
        if (symbols.Count != 3)
        {
            return 0;
        }

        long baseA = poll - (long)symbols["PollInputEvents"];
        long baseB = handle - (long)symbols["GetWindowHandle"];
        return baseA == baseB ? (nint)(baseA + (long)symbols["glfwSetMouseButtonCallback"]) : 0;
    }

    // The file of the memory mapping that holds the address, from the process's map list.
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash < 0 || space < dash || slash < 0)
            {
                continue;
            }

            ulong from = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong to = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a >= from && a < to)
            {
                return line[slash..];
            }
        }

        return null;
    }

    // Values of the named symbols in a 64-bit little-endian ELF file's full symbol table.
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        ReadOnlySpan<byte> span = elf;
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> sh = span[(int)(sectionTable + (i * entrySize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue; // not SHT_SYMTAB
            }

            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ReadOnlySpan<byte> strings = span[(int)(sectionTable + (link * entrySize))..];
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long s = offset; s + 24 <= offset + size; s += 24)
            {
                ReadOnlySpan<byte> sym = span[(int)s..];
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if ((sym[4] & 0xF) != 2)
                {
                    continue; // not a function
                }

                ReadOnlySpan<byte> name = span[(int)(strOffset + nameAt)..];
                int end = name.IndexOf((byte)0);
                string text = System.Text.Encoding.ASCII.GetString(name[..end]);
                if (Array.IndexOf(names, text) >= 0)
                {
                    found[text] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }

        return found;
    }
}
