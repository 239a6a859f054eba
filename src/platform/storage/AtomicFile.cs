namespace Brightmoor.Platform.Storage;

/// <summary>
/// The one way the game writes a file it keeps (the save, settings, recordings, screenshots, best runs,
/// the player's levels, crash reports): the whole content goes to a uniquely named temporary file in the
/// target's folder, is flushed to disk, and is then renamed over the target, so a reader sees the old
/// file or the new one, never half of one, and two processes never share a temporary file. Only a
/// regular file (or nothing) is ever replaced: a directory, a device, a pipe or another special file in
/// the target's place is refused; a symbolic link is followed to the regular file it names.
/// </summary>
public static class AtomicFile
{
    /// <summary>Why <paramref name="path"/> cannot be written as a file, in words; null when it can (nothing is written).</summary>
    public static string? WhyNotWritable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty name is not a file";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path ({e.Message})"; }
        try
        {
            return FileKinds.Of(full) switch
            {
                FileKind.Directory => $"{path} is a folder",
                FileKind.Special => $"{path} is not a regular file (a device, a pipe or a socket)",
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path} cannot be looked at ({e.Message})"; }
    }

    /// <summary>Writes <paramref name="write"/>'s output as the whole of <paramref name="path"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (WhyNotWritable(path) is { } why) throw new IOException(why);
        var target = Resolve(Path.GetFullPath(path));
        var dir = target.DirectoryName!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{target.Name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            // Looked at again just before the rename: what took the target's place meanwhile is not replaced.
            if (WhyNotWritable(target.FullName) is { } changed) throw new IOException(changed);
            File.Move(tmp, target.FullName, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => Write(path, s => { using var w = new StreamWriter(s, leaveOpen: true); w.Write(text); });

    /// <summary>The file a path names, its symbolic links followed.</summary>
    static FileInfo Resolve(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo linked) return linked;
        return info;
    }
}
