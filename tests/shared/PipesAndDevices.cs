using System.Diagnostics;

namespace Brightmoor.Tests.Shared;

/// <summary>Pipes and device nodes made in a test's own folder (never the machine's shared /dev files).</summary>
static class PipesAndDevices
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; false where the system has none.</summary>
    public static bool Fifo(string path) => Run("mkfifo", $"\"{path}\"");

    /// <summary>Makes a character device node like the null device at <paramref name="path"/>; false where that is not allowed (not root).</summary>
    public static bool NullDevice(string path) => Run("mknod", $"\"{path}\" c 1 3");

    static bool Run(string tool, string arguments)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
