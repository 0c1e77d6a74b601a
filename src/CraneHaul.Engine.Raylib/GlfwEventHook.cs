using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Puts our own mouse-button and key callbacks in front of raylib's, inside the GLFW that raylib carries.
/// Raylib keeps only the held state of a mouse button, so a press and a release that arrive in one event
/// poll leave no trace; the callbacks see each one. GLFW is not exported from raylib's library, so its
/// functions are found through the library's symbol table. Each callback hands the event on to raylib's.
/// When anything is missing (a stripped library, another platform) it stays off and says so.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_NextMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_NextKey;

    /// <summary>Mouse button (0 left), action (1 press, 0 release).</summary>
    public static Action<int, int>? OnMouseButton;

    /// <summary>GLFW key code, action (1 press, 0 release, 2 repeat).</summary>
    public static Action<int, int>? OnKey;

    public static bool Installed { get; private set; }

    /// <summary>Call once the window is open. Null on success, else why the hook is off.</summary>
    public static string? Install()
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "not on Linux";
        }

        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null || !NativeLibrary.TryLoad(path, out IntPtr handle))
        {
            return "raylib's library was not found among the loaded ones";
        }

        var wanted = new Dictionary<string, ulong>
        {
            ["InitWindow"] = 0,
            ["glfwGetCurrentContext"] = 0,
            ["glfwSetMouseButtonCallback"] = 0,
            ["glfwSetKeyCallback"] = 0,
        };
        try
        {
            ReadSymbols(File.ReadAllBytes(path), wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return "raylib's symbol table could not be read: " + e.Message;
        }

        foreach (var pair in wanted)
        {
            if (pair.Value == 0)
            {
                return "raylib's library lacks the symbol " + pair.Key;
            }
        }

        if (!NativeLibrary.TryGetExport(handle, "InitWindow", out IntPtr initWindow))
        {
            return "raylib's library does not export InitWindow";
        }

        long bias = (long)initWindow - (long)wanted["InitWindow"];
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)wanted["glfwGetCurrentContext"]);
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)wanted["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)wanted["glfwSetKeyCallback"]);

        IntPtr window = getContext();
        if (window == IntPtr.Zero)
        {
            return "no GLFW window is current";
        }

        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mouse = &MouseButton;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> key = &Key;
        s_NextMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(window, (IntPtr)mouse);
        s_NextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)key);
        Installed = true;
        return null;
    }

    /// <summary>The window is gone (its callbacks with it): a window opened later is hooked afresh.</summary>
    public static void Forget()
    {
        Installed = false;
        s_NextMouse = null;
        s_NextKey = null;
        OnMouseButton = null;
        OnKey = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void MouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_NextMouse != null)
        {
            s_NextMouse(window, button, action, mods);
        }

        OnMouseButton?.Invoke(button, action);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Key(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_NextKey != null)
        {
            s_NextKey(window, key, scancode, action, mods);
        }

        OnKey?.Invoke(key, action);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }

    /// <summary>Fills in the values of the wanted names from a 64-bit little-endian ELF file's symbol table.</summary>
    private static void ReadSymbols(byte[] elf, Dictionary<string, ulong> wanted)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return;
        }

        ReadOnlySpan<byte> f = elf;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = f.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue;
            }

            long symOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long symSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ReadOnlySpan<byte> strHeader = f.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
            for (long s = symOffset; s + 24 <= symOffset + symSize; s += 24)
            {
                ReadOnlySpan<byte> sym = f.Slice((int)s, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || (sym[4] & 0xF) != 2)
                {
                    continue;
                }

                int nameAt = (int)(strOffset + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                int end = f[nameAt..].IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(f.Slice(nameAt, end));
                if (wanted.ContainsKey(name))
                {
                    wanted[name] = value;
                }
            }
        }
    }
}
