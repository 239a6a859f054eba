using System.Runtime.InteropServices;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The two OpenGL 1.1 calls that rlgl does not expose (depth-only clear, depth function), taken
/// straight from the system's GL library. Without it the features that need them are skipped.
/// </summary>
static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;

    static delegate* unmanaged<uint, void> s_clear;
    static delegate* unmanaged<uint, void> s_depthFunc;
    static bool s_tried;

    public static bool Available { get { Load(); return s_clear != null && s_depthFunc != null; } }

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
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c) && NativeLibrary.TryGetExport(lib, "glDepthFunc", out var d))
            {
                s_clear = (delegate* unmanaged<uint, void>)c;
                s_depthFunc = (delegate* unmanaged<uint, void>)d;
                return;
            }
        }
    }

    public static void ClearDepth() { Load(); if (s_clear != null) s_clear(DepthBufferBit); }
    public static void DepthFunc(uint func) { Load(); if (s_depthFunc != null) s_depthFunc(func); }
}
