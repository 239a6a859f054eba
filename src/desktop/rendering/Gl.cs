using System.Runtime.InteropServices;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls that rlgl does not expose (depth-only clear, the stencil test, a depth and
/// stencil renderbuffer, a texture's channel swizzle), taken
/// straight from the system's GL library. Without it the features that need them are skipped.
/// </summary>
static unsafe class Gl
{
    const uint DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    const uint StencilTest = 0x0B90;
    const uint Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02;

    static delegate* unmanaged<uint, void> s_clear, s_enable, s_disable;
    static delegate* unmanaged<uint, int, uint, void> s_stencilFunc;
    static delegate* unmanaged<uint, uint, uint, void> s_stencilOp;
    static delegate* unmanaged<uint, byte*> s_getString;
    static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    static delegate* unmanaged<uint, uint, int, int, void> s_renderbufferStorage;
    static delegate* unmanaged<uint, uint, void> s_bindTexture;
    static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    static bool s_tried;

    public static bool Available { get { Load(); return s_clear != null; } }

    static void Load()
    {
        if (s_tried) return;
        s_tried = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear) && NativeLibrary.TryGetExport(lib, "glEnable", out var enable)
                && NativeLibrary.TryGetExport(lib, "glDisable", out var disable) && NativeLibrary.TryGetExport(lib, "glStencilFunc", out var func)
                && NativeLibrary.TryGetExport(lib, "glStencilOp", out var op))
            {
                s_clear = (delegate* unmanaged<uint, void>)clear;
                s_enable = (delegate* unmanaged<uint, void>)enable;
                s_disable = (delegate* unmanaged<uint, void>)disable;
                s_stencilFunc = (delegate* unmanaged<uint, int, uint, void>)func;
                s_stencilOp = (delegate* unmanaged<uint, uint, uint, void>)op;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var str)) s_getString = (delegate* unmanaged<uint, byte*>)str;
                s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Later(lib, "glGenRenderbuffers");
                s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Later(lib, "glBindRenderbuffer");
                s_renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Later(lib, "glRenderbufferStorage");
                if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param))
                {
                    s_bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                    s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
                }
                return;
            }
        }
    }

    /// <summary>
    /// A function past OpenGL 1.1: exported by the library on Linux and macOS, asked of the context
    /// on Windows (whose library exports only 1.1). Zero when there is none.
    /// </summary>
    static IntPtr Later(IntPtr lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        if (!NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl)) return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)wgl)(p);
    }

    /// <summary>A renderbuffer of 24-bit depth and 8-bit stencil, for a framebuffer of our own; 0 when the GL has none.</summary>
    public static uint DepthStencilBuffer(int width, int height)
    {
        Load();
        if (s_genRenderbuffers == null || s_bindRenderbuffer == null || s_renderbufferStorage == null) return 0;
        const uint renderbuffer = 0x8D41, depth24Stencil8 = 0x88F0;
        uint id = 0;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(renderbuffer, id);
        s_renderbufferStorage(renderbuffer, depth24Stencil8, width, height);
        s_bindRenderbuffer(renderbuffer, 0);
        return id;
    }

    /// <summary>Whether <see cref="ReadAsAlpha"/> can be done (asked before there is a context: it only looks at the library).</summary>
    public static bool CanReadAsAlpha { get { Load(); return s_bindTexture != null && s_texParameteri != null; } }

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as the alpha: a glyph atlas takes half
    /// the memory of raylib's grey-and-alpha one, whose grey is all white anyway.
    /// </summary>
    public static void ReadAsAlpha(uint texture)
    {
        const uint texture2D = 0x0DE1, swizzleR = 0x8E42, red = 0x1903;
        s_bindTexture(texture2D, texture);
        for (uint c = 0; c < 3; c++) s_texParameteri(texture2D, swizzleR + c, One);
        s_texParameteri(texture2D, swizzleR + 3, (int)red);
        s_bindTexture(texture2D, 0);
    }

    /// <summary>The current context's renderer name ("" when unknown).</summary>
    public static string Renderer()
    {
        Load();
        if (s_getString == null) return "";
        var p = s_getString(0x1F01);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    public static void ClearDepth() { if (Available) s_clear(DepthBufferBit); }

    /// <summary>Clears depth and stencil together, as one clear of the buffer that holds both.</summary>
    public static void ClearDepthStencil() { if (Available) s_clear(DepthBufferBit | StencilBufferBit); }

    /// <summary>Clears the colour buffer (as far as the colour mask lets it) to the clear colour.</summary>
    public static void ClearColor() { if (Available) s_clear(0x4000); }

    public const int Zero = 0, One = 1, DstAlpha = 0x0304, FuncAdd = 0x8006, Min = 0x8007;

    /// <summary>
    /// From here on each pixel (sample) takes at most one draw: the stencil is cleared (unless the caller
    /// already has, with the depth), and a draw passes only where none has passed before. Without a
    /// stencil buffer the test always passes.
    /// </summary>
    public static void BeginDrawOnce(bool cleared = false)
    {
        if (!Available) return;
        if (!cleared) s_clear(StencilBufferBit);
        s_enable(StencilTest);
        s_stencilFunc(Equal, 0, 0xFF);
        s_stencilOp(Keep, Keep, Increment);
    }

    public static void EndDrawOnce()
    {
        if (!Available) return;
        s_disable(StencilTest);
    }
}
