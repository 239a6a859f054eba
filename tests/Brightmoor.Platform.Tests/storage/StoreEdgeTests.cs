/*
 * Puts KeyValueStore in front of files and folders it cannot use normally and checks the values,
 * the warnings and what ends up on disk. The usual path is to place something at Save, read or
 * write through one store, then open a second store to see what was really saved. The constructor
 * subscribes to the static Log and Dispose unsubscribes; xUnit makes a new instance for each case,
 * so the folder and the warning list start empty.
 */
using System.Diagnostics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Platform.Tests;

/// <summary>The saved-data file at its edges: wrong values, a backup that cannot be made, a pipe in its place, a folder that cannot be written.</summary>
public class StoreEdgeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-store-edge").FullName;
    readonly List<string> _warnings = new();
    string Save => Path.Combine(_dir, "save.json");

    public StoreEdgeTests()
    {
        Log.EchoToConsole = false;
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// Only warnings are gathered, so the counts in the tests leave out messages of other kinds.
    /// </summary>
    void OnLog(string m, string _, LogKind k) { if (k == LogKind.Warning) _warnings.Add(m); }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A string, a fraction, a number too large for a 32-bit integer, null and an array: all valid
    /// JSON, so only the one value is bad, not the file.
    /// </summary>
    [Theory]
    [InlineData("\"1\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("[3]")]
    public void A_value_of_the_wrong_type_warns_once_keeps_the_file_aside_and_the_good_values(string bad)
    {
        var content = $"{{\"currentLevel\": {bad}, \"muted\": 1}}";
        File.WriteAllText(Save, content);
        var store = new KeyValueStore(Save);
        Assert.Equal(0, store.GetInt("currentLevel", 0));
        Assert.Equal(1, store.GetInt("muted", 0));
        Assert.Contains("currentLevel", Assert.Single(_warnings));
        store.SetInt("currentLevel", 2);
        // The first save keeps the original text aside before replacing it, because the bad value
        // would otherwise be lost.
        Assert.Equal(content, File.ReadAllText(Save + ".corrupt"));
        var again = new KeyValueStore(Save);
        Assert.Equal(2, again.GetInt("currentLevel"));
        // The good value was never set in this run; it must have been carried over from the
        // damaged file.
        Assert.Equal(1, again.GetInt("muted"));
        // Still the one warning from the first read: the repaired file gives no new one.
        Assert.Single(_warnings);
    }

    [Fact]
    public void When_the_backup_cannot_be_made_the_saves_still_go_on()
    {
        File.WriteAllText(Save, "garbage");
        // A folder full of something where the backup would go: it cannot be replaced by a file.
        Directory.CreateDirectory(Save + ".corrupt");
        File.WriteAllText(Path.Combine(Save + ".corrupt", "x"), "x");
        var store = new KeyValueStore(Save);
        store.SetInt("currentLevel", 1);
        Assert.Equal(1, new KeyValueStore(Save).GetInt("currentLevel"));
        store.SetInt("currentLevel", 2);
        Assert.Equal(2, new KeyValueStore(Save).GetInt("currentLevel"));
        // The unreadable content accounts for one warning and the failed backup for the other. A
        // second save that tried the backup and complained again would make three.
        Assert.Equal(2, _warnings.Count);
        Assert.Contains(_warnings, w => w.Contains("kept aside"));
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_reads_as_defaults_at_once_and_the_save_replaces_it()
    {
        // Elsewhere the test returns at once and counts as passed, as it depends on the mkfifo
        // command.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using (var p = Process.Start("mkfifo", Save)) await p.WaitForExitAsync();
        // A wait on the pipe would time out here rather than hang the run.
        int read = await Task.Run(() => new KeyValueStore(Save).GetInt("currentLevel", 5)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(5, read);
        Assert.Contains("not a regular file", Assert.Single(_warnings));

        var store = new KeyValueStore(Save);
        await Task.Run(() => store.SetInt("currentLevel", 3)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(3, new KeyValueStore(Save).GetInt("currentLevel"));
        // A length above zero shows that a regular file with content has taken the pipe's place.
        Assert.True(new FileInfo(Save).Length > 0);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_known_before_the_first_save()
    {
        // CanWrite creates the missing folder as it checks, but leaves no trial file in it.
        Assert.True(new KeyValueStore(Path.Combine(_dir, "new", "save.json")).CanWrite(out _));
        Assert.True(Directory.Exists(Path.Combine(_dir, "new")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "new")));
        // A regular file where the folder should be: nothing can be created beneath it, so the
        // answer is no, with a reason.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        Assert.False(new KeyValueStore(Path.Combine(blocker, "save.json")).CanWrite(out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_file_another_program_holds_is_left_alone_and_this_runs_values_are_saved_over_it_once_it_is_free()
    {
        File.WriteAllText(Save, "{\"currentLevel\": 17, \"muted\": 1}");
        var store = new KeyValueStore(Save);
        // FileShare.None makes the store's own attempt to open the file fail, even within the same
        // process.
        using (new FileStream(Save, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The default comes back, not 17, as the content could not be read. That must not
            // count as damage, so no .corrupt copy may appear.
            Assert.Equal(0, store.GetInt("currentLevel", 0));
            // This value cannot reach the disk yet; the store has to hold it until a later save
            // succeeds.
            store.SetInt("fullScreen", 1);
            Assert.False(File.Exists(Save + ".corrupt"));
        }
        Assert.Equal("{\"currentLevel\": 17, \"muted\": 1}", File.ReadAllText(Save));
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("in use", _warnings[0]);

        store.SetInt("currentLevel", 18);
        var back = new KeyValueStore(Save);
        // 18 comes from the last save, muted from the file once it could be read, and fullScreen
        // from the save that failed while the file was held. Writing only the values in memory
        // would have lost muted.
        Assert.Equal((18, 1, 1), (back.GetInt("currentLevel"), back.GetInt("muted"), back.GetInt("fullScreen")));
        Assert.False(File.Exists(Save + ".corrupt"));
    }

    [Fact]
    public void Saves_go_on_past_a_temporary_file_of_old_that_is_a_folder_and_leave_no_temporary_files()
    {
        // A file cannot replace this folder, so a store that used the fixed name save.json.tmp for
        // its temporary file would fail here.
        Directory.CreateDirectory(Save + ".tmp");
        var store = new KeyValueStore(Save);
        store.SetInt("currentLevel", 4);
        store.SetInt("currentLevel", 5);
        Assert.Equal(5, new KeyValueStore(Save).GetInt("currentLevel"));
        Assert.Empty(_warnings);
        Assert.Equal(new[] { "save.json", "save.json.tmp" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }
}
