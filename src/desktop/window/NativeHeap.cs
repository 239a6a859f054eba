using System.Runtime.InteropServices;

namespace Brightmoor.Desktop;

/// <summary>
/// The C library's allocator (glibc on Linux), which raylib, GLFW and the GL driver allocate through.
/// By default every thread that allocates gets an arena of its own, and an arena keeps what its threads
/// freed. The window's start makes its pictures (glyph atlases, sprites) on worker threads and frees
/// them once they are on the GPU: in arenas of their own, that memory would stay in the process, unused,
/// for its whole life. Elsewhere, or when the calls are missing, nothing changes.
/// </summary>
static unsafe class NativeHeap
{
    const int ArenaMax = -8; // M_ARENA_MAX
    static readonly delegate* unmanaged<int, int, int> s_mallopt;
    static readonly delegate* unmanaged<nuint, int> s_trim;

    static NativeHeap()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) s_mallopt = (delegate* unmanaged<int, int, int>)mallopt;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) s_trim = (delegate* unmanaged<nuint, int>)trim;
    }

    /// <summary>One arena for every thread that allocates from now on: what one frees, the others can take.</summary>
    public static void OneArena()
    {
        if (s_mallopt != null) s_mallopt(ArenaMax, 1);
    }

    /// <summary>Gives the pages of freed blocks back to the system.</summary>
    public static void GiveBackFreed()
    {
        if (s_trim != null) s_trim(0);
    }
}
