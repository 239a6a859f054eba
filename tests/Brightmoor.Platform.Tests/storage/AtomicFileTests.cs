/*
 * Runs AtomicFile against real files in a temporary folder: targets it must refuse, replacing a
 * file directly and through a link, a writer that throws, leftovers of earlier writes, and writers
 * in parallel. Most tests set up the folder, write, then compare the content and the full listing,
 * because a stray temporary file is as much a failure as wrong text. Dispose removes the folder
 * with everything in it.
 */
using Brightmoor.Platform.Storage;
using Brightmoor.Tests.Shared;
using Xunit.Abstractions;

namespace Brightmoor.Platform.Tests;

/// <summary>The one way files are written: whole or not at all, only over a regular file or nothing, never two writers on one temporary file.</summary>
public class AtomicFileTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-atomic").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    string At(string name) => Path.Combine(_dir, name);

    /// <summary>Everything in the test's folder, to see that a refusal or a failed write leaves nothing behind.</summary>
    string[] Listing() => Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// The words must appear both in the answer of WhyNotWritable and in the message of the
    /// exception, so changing either text alone breaks the case.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "folder", "is a folder" },
        { "fifo", "not a regular file" },
        { "device", "not a regular file" },
        { "link to a fifo", "not a regular file" },
        { "link to a folder", "is a folder" },
        { "link to nothing", "link to nothing" },
        { "under a file", "is a file, not a folder" },
        { "empty", "empty name" },
        { "trailing separator", "names a folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_target_that_is_not_a_regular_file_is_refused_in_words_and_left_as_it_was(string kind, string words)
    {
        // Each case either builds the obstacle at this path or points target at another one.
        string target = At("target");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(target); break;
            case "fifo" or "link to a fifo":
                // Returning here lets the case pass where pipes cannot be made; only the test
                // output tells that it was skipped.
                if (!PipesAndDevices.Fifo(At("pipe"))) { output.WriteLine("skipped: no mkfifo here"); return; }
                // The plain case aims at the pipe itself, the other at a link to it, so the
                // refusal has to look through the link.
                if (kind == "fifo") target = At("pipe"); else File.CreateSymbolicLink(target, At("pipe"));
                break;
            case "device":
                if (!PipesAndDevices.NullDevice(At("null"))) { output.WriteLine("skipped: a device node cannot be made here (mknod needs root)"); return; }
                target = At("null");
                break;
            case "link to a folder": Directory.CreateDirectory(At("dir")); File.CreateSymbolicLink(target, At("dir")); break;
            case "link to nothing": File.CreateSymbolicLink(target, At("gone")); break;
            // The parent of the target is a regular file, so no folder could be made there to hold
            // the output.
            case "under a file": File.WriteAllText(At("a-file"), "x"); target = Path.Combine(At("a-file"), "out"); break;
            case "empty": target = ""; break;
            case "trailing separator": target = At("new") + Path.DirectorySeparatorChar; break;
        }
        // Taken after the setup, so the obstacle itself is part of what must stay unchanged.
        var before = Listing();
        // The empty name has no file to look up; Missing only fills the variable then, as the last
        // check skips that case too.
        var kindBefore = target.Length > 0 ? FileKinds.Of(target) : FileKind.Missing;

        Assert.Contains(words, AtomicFile.WhyNotWritable(target));
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "written"));
        Assert.Contains(words, e.Message);
        Assert.Equal(before, Listing());
        if (target.Length > 0) Assert.Equal(kindBefore, FileKinds.Of(target));
    }

    [Fact]
    public void A_write_replaces_the_whole_file_follows_a_link_and_a_failed_write_leaves_the_old_file()
    {
        var file = At("save.json");
        // Asking about a path whose folders do not exist yet gives no objection and must not
        // create them, which the empty listing confirms.
        Assert.Null(AtomicFile.WhyNotWritable(Path.Combine(_dir, "new", "deeper", "save.json")));
        Assert.Empty(Listing());
        if (OperatingSystem.IsLinux()) Assert.Contains("the folder /proc takes no new files", AtomicFile.WhyNotWritable("/proc/shot.png"));
        AtomicFile.WriteAllText(file, "first");
        AtomicFile.WriteAllText(file, "second, longer");
        Assert.Equal("second, longer", File.ReadAllText(file));

        File.CreateSymbolicLink(At("link.json"), file);
        AtomicFile.WriteAllText(At("link.json"), "through the link");
        // The link must still be a link after the write. Renaming a new file over the link's own
        // path would replace the link and leave save.json with its old text.
        Assert.NotNull(new FileInfo(At("link.json")).LinkTarget);
        Assert.Equal("through the link", File.ReadAllText(file));

        // The bytes go out before the exception, so a write made straight into save.json would
        // leave "half" there. The listing below also shows that the temporary file is gone.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(file, s => { s.Write("half"u8); throw new InvalidOperationException("writer failed"); }));
        Assert.Equal("through the link", File.ReadAllText(file));
        Assert.Equal(new[] { "link.json", "save.json" }, Listing());
    }

    [Fact]
    public void A_write_removes_what_killed_writes_left_in_its_folder_and_nothing_else()
    {
        // Builds a name in the form the clean-up looks for: the target's prefix, a process number,
        // a GUID without dashes, then ".tmp".
        string Temporary(string target, int process) => At($"{AtomicFile.TemporaryPrefix(target)}{process}.{Guid.NewGuid():N}.tmp");
        int gone = ExitedProcess();
        int self = Environment.ProcessId;
        var underWay = Temporary("save.json", self);      // a write of this process under way: kept
        var orphan = Temporary("save.json", gone);        // its writer is gone: removed
        var old = Temporary("settings.json", self);       // older than a write can take, whoever made it: removed
        // Near misses of that form: two without process number and GUID, one with text where the
        // GUID belongs, and one without the leading dot.
        var notOurs = new[] { ".save.json.tmp", "notes.tmp", $".save.json.{gone}.not-a-guid.tmp", $"save.json.{gone}.{Guid.NewGuid():N}.tmp" };
        foreach (var path in new[] { underWay, orphan, old }.Concat(notOurs.Select(At))) File.WriteAllText(path, "half");
        // Puts the file one minute past StaleAfter, measured back from the write under way. It
        // carries this live process's number, so only its age can get it removed.
        File.SetLastWriteTimeUtc(old, File.GetLastWriteTimeUtc(underWay) - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));

        AtomicFile.WriteAllText(At("save.json"), "whole");

        // The orphan and the old file are missing from the expected names. The old one belonged to
        // settings.json, so a write to save.json also clears leftovers of other targets in its
        // folder.
        Assert.Equal(notOurs.Append("save.json").Append(Path.GetFileName(underWay)).Order(), Listing());
        Assert.Equal("whole", File.ReadAllText(At("save.json")));
    }

    /// <summary>The number of a process that has run and ended.</summary>
    static int ExitedProcess()
    {
        var start = OperatingSystem.IsWindows() ? new System.Diagnostics.ProcessStartInfo("cmd", "/c exit 0") : new System.Diagnostics.ProcessStartInfo("true");
        using var p = System.Diagnostics.Process.Start(start)!;
        // The process must have ended before its number is used, or its temporary file would count
        // as a write under way.
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public async Task Writers_at_once_on_one_file_never_fail_each_other_and_the_last_whole_write_stays()
    {
        var file = At("save.json");
        // What a killed write of old left behind must not be in the way.
        Directory.CreateDirectory(file + ".tmp");
        // Each writer has its own letter and length, such as 2003 times 'd' for w = 3, so a
        // mixture of two writes or a cut-off one matches none of the texts.
        var texts = Enumerable.Range(0, 8).Select(w => new string((char)('a' + w), 2000 + w)).ToArray();
        await Task.WhenAll(texts.Select(text => Task.Run(() =>
        {
            for (int i = 0; i < 40; i++) AtomicFile.WriteAllText(file, text);
        })));
        // Which writer comes last is left to chance, so any one complete text will do. An
        // exception in a writer would already have surfaced from WhenAll.
        Assert.Contains(File.ReadAllText(file), texts);
        // The folder at save.json.tmp is still there, and 320 writes have left no temporary file
        // of their own.
        Assert.Equal(new[] { "save.json", "save.json.tmp" }, Listing());
    }
}
