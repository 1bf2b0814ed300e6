using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pinvale.Desktop.Input;

/// <summary>
/// The window's key and mouse-button events, as they happen. raylib only keeps each key's state at the last poll,
/// so a press and release that both land between two frames vanish (at a low frame rate, an ordinary click). Its
/// window layer (GLFW, linked inside the raylib library) reports every event to a callback; this class puts its own
/// callbacks in front of raylib's, records each event in <see cref="Keys"/> or <see cref="Buttons"/>, and passes it
/// on unchanged. GLFW's setters are internal symbols of the library, found through its symbol table; when they cannot
/// be found (another platform, a stripped build) nothing is installed and the caller keeps polling raylib's state.
/// </summary>
public static unsafe class WindowEvents
{
    /// <summary>Key events by GLFW key code (the same numbers as raylib's <see cref="KeyboardKey"/>).</summary>
    public static PressQueue Keys { get; } = new();

    /// <summary>Mouse-button events: 0 left, 1 right, 2 middle.</summary>
    public static PressQueue Buttons { get; } = new();

    /// <summary>The callbacks are in place.</summary>
    public static bool Installed { get; private set; }

    static nint previousKey, previousButton;

    /// <summary>Installs the callbacks on the open window; says why not when it cannot.</summary>
    public static bool TryInstall(out string? why)
    {
        why = null;
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) { why = "only the Linux build of raylib is searched for its window callbacks"; return false; }
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) { why = "there is no window"; return false; }
            if (!FindGlfw(out nint setKey, out nint setButton, out why)) return false;
            var setKeyFn = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
            var setButtonFn = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton;
            previousKey = setKeyFn(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            previousButton = setButtonFn(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            why = e.Message;
            return false;
        }
    }

    // GLFW: action 0 release, 1 press, 2 repeat (a held key's auto-repeat is no new press).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is 0 or 1 && key >= 0) Keys.Add(key, action == 1);
        if (previousKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)previousKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (action is 0 or 1 && button >= 0) Buttons.Add(button, action == 1);
        if (previousButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previousButton)(window, button, action, mods);
    }

    // The library as this process mapped it (from /proc/self/maps), its symbol table read from the file, and the
    // load address checked against two exported functions before any internal address is trusted.
    static bool FindGlfw(out nint setKey, out nint setButton, out string? why)
    {
        setKey = setButton = 0;
        string? path = File.ReadLines("/proc/self/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length >= 6 && Path.GetFileName(p[^1]).StartsWith("libraylib", StringComparison.Ordinal))
            .Select(p => p[^1]).FirstOrDefault();
        if (path is null) { why = "the raylib library is not mapped"; return false; }
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path),
            ["GetWindowHandle", "InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"]);
        if (symbols.Count < 4) { why = $"{Path.GetFileName(path)} does not list GLFW's callback setters"; return false; }

        nint lib = NativeLibrary.Load(path);
        nint baseAddress = NativeLibrary.GetExport(lib, "GetWindowHandle") - (nint)symbols["GetWindowHandle"];
        if (baseAddress + (nint)symbols["InitWindow"] != NativeLibrary.GetExport(lib, "InitWindow"))
        {
            why = "the library's symbol table does not match the loaded library";
            return false;
        }
        setKey = baseAddress + (nint)symbols["glfwSetKeyCallback"];
        setButton = baseAddress + (nint)symbols["glfwSetMouseButtonCallback"];
        why = null;
        return true;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file, by name, from its full symbol table (and its dynamic one).</summary>
static class ElfSymbols
{
    const int SymTab = 2, DynSym = 11, FunctionType = 2;

    /// <exception cref="InvalidDataException">The bytes are not such a file.</exception>
    public static Dictionary<string, ulong> Read(byte[] file, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7f || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (ulong)(i * shentsize), 64);
            uint type = U32(sh, 4);
            if (type is not (SymTab or DynSym)) continue;
            ulong offset = U64(sh, 24), size = U64(sh, 32), entsize = U64(sh, 56);
            var strings = Slice(span, shoff + U32(sh, 40) * (ulong)shentsize, 64);
            ulong strOffset = U64(strings, 24), strSize = U64(strings, 32);
            if (entsize < 24) throw new InvalidDataException("odd symbol entries");
            for (ulong at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = Slice(span, at, 24);
                if ((sym[4] & 0xf) != FunctionType || U64(sym, 8) == 0) continue;
                uint name = U32(sym, 0);
                if (name >= strSize) continue;
                var rest = Slice(span, strOffset + name, (int)Math.Min(64, strSize - name));
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(text)) found.TryAdd(text, U64(sym, 8));
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong at, int length) =>
        at + (ulong)length <= (ulong)s.Length ? s.Slice((int)at, length) : throw new InvalidDataException("a section lies outside the file");

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
