/*
 * Kills a saving process again and again and checks that KeyValueStore can still read its file.
 * Sixteen lanes run in parallel, each with its own folder, and share out the kills; a lane starts
 * the writer, waits until it reports "saving", kills it after a short random delay and reads the
 * file back. A read counts as whole when the log reports nothing but Info meanwhile, and the value
 * may not fall below the one before. The writer's program must already be built for the same
 * configuration and framework as the tests.
 */
using System.Diagnostics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;
using Xunit.Abstractions;

namespace Brightmoor.Platform.Tests;

/// <summary>A child process saving without pause is killed at random moments: the file always reads back whole.</summary>
public class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-kill").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static string WriterPath()
    {
        // tests/<this project>/bin/<configuration>/<framework>/ → tests/Brightmoor.SaveWriter/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Climbs from the framework folder through configuration, bin and the project to tests.
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "Brightmoor.SaveWriter", "bin", configuration, framework, "Brightmoor.SaveWriter.dll");
    }

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_a_file_that_reads_back()
    {
        int kills = Stress.Count(200, 1000);
        const int lanes = 16;
        var writer = WriterPath();
        Assert.True(File.Exists(writer), $"the save writer is not built at {writer}");
        // The dotnet command line sets this variable to its own path; without it, dotnet is looked
        // up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var warnings = new List<string>();
        // The lanes log from several threads, hence the lock. Log is static, so the handler has to
        // be taken off again in the finally block.
        void OnLog(string m, string _, LogKind k) { if (k != LogKind.Info) lock (warnings) warnings.Add(m); }
        Log.EchoToConsole = false;
        Log.MessageLogged += OnLog;
        int survived = 0, midWrite = 0;
        var failures = new List<string>();
        try
        {
            await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane => Task.Run(async () =>
            {
                // Seeding with the lane number gives each lane the same delays in every run,
                // though where in a write the kill lands still varies.
                var random = new Random(lane);
                var path = Path.Combine(_dir, "lane" + lane, "save.json");
                int last = 0;
                // Remembers names already counted, so a leftover that outlives a further kill does
                // not add to midWrite twice.
                var temporariesSeen = new HashSet<string>();
                // Lane 3 takes kills 3, 19, 35 and so on, so each number belongs to exactly one
                // lane.
                for (int k = lane; k < kills; k += lanes)
                {
                    using var child = Process.Start(new ProcessStartInfo(dotnet, $"\"{writer}\" \"{path}\"")
                    {
                        RedirectStandardOutput = true,
                        RedirectStandardError = true,
                        UseShellExecute = false,
                    })!;
                    // The delay may only start once the writer is saving; otherwise many kills
                    // would hit its start-up. A writer silent for 30 seconds fails the test
                    // instead of hanging it.
                    var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    if (ready != "saving") { failures.Add($"kill {k}: the writer did not start ({ready}; {await child.StandardError.ReadToEndAsync()})"); child.Kill(true); continue; }
                    await Task.Delay(random.Next(0, 25));
                    child.Kill(entireProcessTree: true);
                    // The process has to be gone before the file is read, or it could still be
                    // changing.
                    await child.WaitForExitAsync();

                    // A kill mid-write leaves its uniquely named temporary file beside the save (the next writer removes it).
                    foreach (var temporary in Temporaries(path))
                        if (temporariesSeen.Add(temporary)) Interlocked.Increment(ref midWrite);
                    int before;
                    lock (warnings) before = warnings.Count;
                    var store = new KeyValueStore(path);
                    int value = store.GetInt("currentLevel", -1);
                    bool whole;
                    lock (warnings) whole = warnings.Count == before;
                    // A missing file or value reads as -1, which is below the initial last of 0,
                    // so even the first kill must leave a saved value.
                    if (!whole || value < last) failures.Add($"kill {k}: read back {value} after {last}, whole: {whole}");
                    else Interlocked.Increment(ref survived);
                    last = value;
                }
            })));
        }
        finally { Log.MessageLogged -= OnLog; }

        output.WriteLine($"save kills: {kills}, read back whole: {survived}, killed with a half-written temporary file: {midWrite}");
        Assert.Empty(failures);
        Assert.Empty(warnings);
        Assert.Equal(kills, survived);
        // What each killed write left was removed by the next writer: at most the last kill's remains.
        for (int lane = 0; lane < lanes; lane++) Assert.True(Temporaries(Path.Combine(_dir, "lane" + lane, "save.json")).Length <= 1);
    }

    /// <summary>
    /// The prefix is built from the literal "save.json", which must match the file name the lanes
    /// use. GetFiles throws if the folder is missing, so the writer must have created it.
    /// </summary>
    static string[] Temporaries(string save) => Directory.GetFiles(Path.GetDirectoryName(save)!, AtomicFile.TemporaryPrefix("save.json") + "*");
}
