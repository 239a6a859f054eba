using System.Runtime.InteropServices;

namespace Brightmoor.Platform.Storage;

/// <summary>What a path names, without opening it (opening a pipe can wait for ever, a device can read for ever).</summary>
public enum FileKind { Missing, Regular, Directory, Special }

public static class FileKinds
{
    /// <summary>What <paramref name="path"/> names, symbolic links followed.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            var info = new FileInfo(path);
            if (!info.Exists) return FileKind.Missing;
            return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
        }
        // .NET reports a pipe or a device as a normal file; the runtime's own status call tells them apart.
        var status = new byte[StatusBytes];
        if (Native.Stat(path, status) != 0) return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    // The runtime's file status record: two 32-bit fields (flags, mode) open it; it is well under 256 bytes.
    const int StatusBytes = 256, ModeOffset = 4;
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
#pragma warning disable SYSLIB1054 // a plain import: the marshalling is a string and a buffer, no generated stub is needed
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] output);
#pragma warning restore SYSLIB1054
    }
}
