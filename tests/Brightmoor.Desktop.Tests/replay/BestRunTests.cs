/*
 * Runs the whole program in this process to check the recordings it keeps of a level's best win,
 * and that a recording carries the save its run started from. Arguments go to Program.Main, and
 * the result is read from the exit code, the captured console and the files written; finished
 * levels are compared through their level-end lines. The tests write under a temporary folder that
 * is deleted afterwards. Both classes share the console collection because Console.Out and
 * Console.Error belong to the whole process.
 */
using Brightmoor.Game.Replay;

namespace Brightmoor.Desktop.Tests;

[Collection(nameof(ConsoleCapture))]
public sealed class BestRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-best").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    string PathOf(string name) => Path.Combine(_dir, name);

    (int exit, string stdout, string stderr) RunProgram(params string[] args)
    {
        // The log and the preferences go to the test's folder instead of the user's own;
        // --data-dir is left to the caller because the tests use several.
        args = [.. args, "--state-dir", PathOf("state"), "--config-dir", PathOf("config")];
        var (outBefore, errBefore) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(outBefore); Console.SetError(errBefore); }
    }

    [Fact]
    public void Level_1_played_again_and_again_keeps_the_run_of_its_best_win_which_replays_to_that_line()
    {
        var data = PathOf("data");
        var bests = BestRuns.In(data);
        string? bestLine = null;
        int bestMoney = -1;
        byte[]? keptBefore = null;
        // A middling win, a loss, a better win, a worse win: only the first and the third are kept.
        foreach (var (bot, seed) in new[] { ("fire:0.6", "1"), ("idle", "1"), ("fire", "2"), ("fire:0.6", "1") })
        {
            var (exit, stdout, stderr) = RunProgram("--headless", "--autoplay", bot, "--seed", seed, "--level", "0", "--levels", "1", "--data-dir", data);
            Assert.True(exit == 0, stderr);
            var line = stdout.Trim();
            var end = LevelEnd.Parse(line)!.Value;
            // Money counts only for a win, and an equal amount does not replace the kept run.
            // Starting from -1 lets a win with no money count.
            bool better = end.Win && end.FinalMoney > bestMoney;
            if (better) (bestLine, bestMoney) = (line, end.FinalMoney);
            // This read needs the file to exist after the first run, so the list has to begin with
            // a win.
            var kept = File.ReadAllBytes(bests.PathOf(0));
            // Comparing whole files shows that a loss or a worse win does not even rewrite the run
            // with other bytes.
            if (!better) Assert.Equal(keptBefore, kept);
            keptBefore = kept;
            Assert.Equal(bestLine, Assert.Single(ReplayFile.Read(bests.PathOf(0)).LevelEnds));
            // The run kept is the one of the best money the progress keeps.
            Assert.Equal(bestMoney, new Brightmoor.Game.Progress.PlayerProgress(new Brightmoor.Platform.Storage.KeyValueStore(Path.Combine(data, "save.json"))).BestMoney(0));
        }
        Assert.NotNull(bestLine);

        var replayed = RunProgram("--headless", "--replay", bests.PathOf(0), "--data-dir", PathOf("elsewhere"));
        Assert.True(replayed.exit == 0, replayed.stderr);
        Assert.Equal(bestLine, replayed.stdout.Trim());
        // Playing a recording back must not store it as a best run in the folder it was played
        // with.
        Assert.False(Directory.Exists(Path.Combine(PathOf("elsewhere"), BestRuns.FolderName)));
    }

    [Fact]
    public void The_best_of_a_later_level_is_the_whole_run_up_to_it_and_an_exported_copy_plays_for_anyone()
    {
        var data = PathOf("data");
        var (exit, stdout, stderr) = RunProgram("--headless", "--autoplay", "--level", "0", "--levels", "2", "--data-dir", data);
        Assert.True(exit == 0, stderr);
        var lines = stdout.Trim().Split('\n');
        var bests = BestRuns.In(data);
        Assert.Equal(lines[..1], ReplayFile.Read(bests.PathOf(0)).LevelEnds);
        // Level 2 was played where level 1 left the game: its run holds both levels.
        Assert.Equal(lines, ReplayFile.Read(bests.PathOf(1)).LevelEnds);

        Directory.CreateDirectory(PathOf("shared"));
        // --export-best counts levels from 0, so 1 is the second level played, whose line is
        // lines[1].
        var export = RunProgram("--export-best", "1", PathOf("shared"), "--data-dir", data);
        Assert.True(export.exit == 0, export.stderr);
        var exported = Assert.Single(Directory.GetFiles(PathOf("shared")));
        Assert.Contains(exported, export.stderr);
        Assert.Equal(LevelEnd.Parse(lines[1])!.Value.FinalMoney, LevelEnd.Parse(ReplayFile.Read(exported).LevelEnds[^1])!.Value.FinalMoney);
        var none = RunProgram("--export-best", "7", PathOf("shared"), "--data-dir", data);
        Assert.Equal(Program.ExitBadInput, none.exit);
        Assert.Contains("level 7 has no best run", none.stderr);
        var replayed = RunProgram("--headless", "--replay", exported, "--data-dir", PathOf("friend"));
        Assert.True(replayed.exit == 0, replayed.stderr);
        // The exported file alone is enough to print both levels' lines again, in a data folder
        // that knew nothing of the run.
        Assert.Equal(stdout, replayed.stdout);
    }
}

[Collection(nameof(ConsoleCapture))]
public sealed class StartSaveTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-start-save").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static int Run(params string[] args)
    {
        var (o, e) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { return Program.Main(args); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    /// <summary>The same recording as format 4 wrote it: no start save in its header.</summary>
    static byte[] AsFormat4(ReplayFile run)
    {
        // Cutting out the count alone gives a readable older file when no entries follow it, so
        // the save must be empty.
        Assert.Empty(run.StartSave);
        var bytes = run.ToBytes();
        // The header's length is at byte 12 and the header starts at 16: for a length of 100 the
        // count is at 104, twelve bytes before the header's end.
        int headerLength = BitConverter.ToInt32(bytes, 12);
        // The start save's count (0) is the header's fourth-to-last number: steps and their bytes follow it.
        int at = 16 + headerLength - 12;
        Assert.Equal(0, BitConverter.ToInt32(bytes, at));
        // Drops the four bytes of the count and the 32-byte hash at the end; the format number and
        // the header's length are then corrected before the hash is taken again over the changed
        // bytes.
        var old = bytes[..at].Concat(bytes[(at + 4)..^32]).ToArray();
        BitConverter.GetBytes(4).CopyTo(old, 8);
        BitConverter.GetBytes(headerLength - 4).CopyTo(old, 12);
        return [.. old, .. System.Security.Cryptography.SHA256.HashData(old)];
    }

    [Fact]
    public void A_recording_keeps_the_save_it_started_from_and_a_playback_starts_its_store_there_and_format_4_still_plays()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), """{ "currentLevel": 1, "stars.0": 2, "firstRideDone": 1 }""");
        var rep = Path.Combine(_dir, "run.rep");
        Assert.Equal(0, Run("--headless", "--autoplay", "--frames", "300", "--record", rep, "--data-dir", data, "--config-dir", Path.Combine(_dir, "c"), "--state-dir", Path.Combine(_dir, "s")));
        var run = ReplayFile.Read(rep);
        // The entries are expected in key order, not in the order of the JSON text above.
        Assert.Equal(new[] { ("currentLevel", 1), ("firstRideDone", 1), ("stars.0", 2) }, run.StartSave.Select(kv => (kv.Key, kv.Value)));
        using (var playback = new ReplayRun(run))
            Assert.Equal((1, 2, 1), (playback.Session.World.Store.GetInt("currentLevel"), playback.Session.World.Store.GetInt("stars.0"), playback.Session.World.Store.GetInt("firstRideDone")));

        // A recording made before the start save was kept reads as one that started from an empty save.
        var (seed, level) = (run.Seed, run.Level);
        run.StartSave.Clear();
        var old = ReplayFile.FromBytes(AsFormat4(run), "an older recording");
        Assert.Equal((seed, level, run.StepCount), (old.Seed, old.Level, old.StepCount));
        Assert.Equal(run.LevelEnds, old.LevelEnds);
        Assert.Equal(run.Steps(), old.Steps());
        Assert.Empty(old.StartSave);
    }
}
