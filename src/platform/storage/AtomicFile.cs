using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brightmoor.Platform.Storage;

/// <summary>
/// The one way the game writes a file it keeps (the save, settings, recordings, screenshots, best runs,
/// the player's levels, crash reports): the whole content goes to a uniquely named temporary file in the
/// target's folder, is flushed to disk, and is then renamed over the target, so a reader sees the old
/// file or the new one, never half of one, and two processes never share a temporary file (the last
/// whole write wins). Only a regular file (or nothing) is ever replaced: a directory, a device, a pipe or
/// another special file in the target's place is refused; a symbolic link is followed to the regular
/// file it names (the link stays), and one that names nothing is refused. A write killed before its
/// rename leaves its temporary file behind: the next write into that folder removes it (see
/// <see cref="StaleAfter"/>).
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// A temporary file of ours older than this is the leftover of a killed write, whichever process made
    /// it (its number may have been given to another since); a younger one is removed only when the process
    /// that made it is gone, since it may be a write under way.
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Why <paramref name="path"/> cannot be written as a file, in words; null when it can. Besides what
    /// stands in the target's place, the nearest folder on its way that exists must take a new file (a
    /// scratch file is made and removed there), so that a run can refuse an output path before it starts.
    /// </summary>
    public static string? WhyNotWritable(string path) => WhyNotTarget(path, out var full) ?? WhyNotFolder(full, probe: true);

    /// <summary>Writes <paramref name="write"/>'s output as the whole of <paramref name="path"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        if ((WhyNotTarget(path, out var full) ?? WhyNotFolder(full, probe: false)) is { } why) throw new IOException(why);
        var target = Resolve(full);
        var dir = target.DirectoryName!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TemporaryPrefix(target.Name) + $"{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            // Looked at again just before the rename: what took the target's place meanwhile is not replaced.
            if (WhyNotTarget(target.FullName, out _) is { } changed) throw new IOException(changed);
            File.Move(tmp, target.FullName, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        RemoveStaleTemporaries(dir, target.FullName);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => Write(path, s => { using var w = new StreamWriter(s, leaveOpen: true); w.Write(text); });

    /// <summary>How the temporary files of a write to a file named <paramref name="fileName"/> begin (hidden, beside it).</summary>
    public static string TemporaryPrefix(string fileName) => $".{fileName}.";

    /// <summary>What stands at <paramref name="path"/>, in words, when it may not be replaced; null for a regular file or nothing.</summary>
    static string? WhyNotTarget(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return "an empty name is not a file";
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path ({e.Message})"; }
        if (Path.EndsInDirectorySeparator(full)) return $"{path} names a folder";
        try
        {
            return FileKinds.Of(full) switch
            {
                FileKind.Directory => $"{path} is a folder",
                FileKind.Special => $"{path} is not a regular file (a device, a pipe or a socket)",
                // A link that leads nowhere would make a file wherever it points.
                FileKind.Missing when new FileInfo(full).LinkTarget != null => $"{path} is a link to nothing",
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path} cannot be looked at ({e.Message})"; }
    }

    /// <summary>Why the folder of <paramref name="full"/> cannot be made or take a new file (the nearest one on the way that exists is probed with a scratch file).</summary>
    static string? WhyNotFolder(string full, bool probe)
    {
        var folder = Path.GetDirectoryName(full);
        while (folder != null && !Directory.Exists(folder))
        {
            if (FileKinds.Of(folder) != FileKind.Missing) return $"{folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder == null) return $"no folder on the way to {full} exists";
        if (!probe) return null;
        try
        {
            using (new FileStream(Path.Combine(folder, $".brightmoor-probe-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                       FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} takes no new files ({e.Message})";
        }
        return null;
    }

    /// <summary>The file a path names, its symbolic links followed.</summary>
    static FileInfo Resolve(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo linked) return linked;
        return info;
    }

    /// <summary>
    /// Removes from <paramref name="dir"/> the temporary files killed writes left there: ours by their name,
    /// and older than <see cref="StaleAfter"/> or made by a process that is gone. Their age is measured
    /// against <paramref name="written"/>, the file just written, so that the one clock compared is the file
    /// system's. A file that cannot be looked at or removed is left for the next write.
    /// </summary>
    static void RemoveStaleTemporaries(string dir, string written)
    {
        try
        {
            var now = File.GetLastWriteTimeUtc(written);
            foreach (var path in Directory.EnumerateFiles(dir, ".*.tmp"))
            {
                var match = TemporaryName().Match(Path.GetFileName(path));
                if (!match.Success || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int process)) continue;
                try
                {
                    if (now - File.GetLastWriteTimeUtc(path) > StaleAfter || !ProcessRuns(process)) File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool ProcessRuns(int id)
    {
        if (id == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(id);
            return true;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A temporary file of <see cref="Write"/>: the target's name after a dot, the writing process's number, a GUID, ".tmp".</summary>
    [GeneratedRegex(@"^\..+\.([0-9]{1,10})\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();
}
