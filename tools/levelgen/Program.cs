// Writes the campaign's level files with the game's generator (LevelGenerator): each level's road and
// items from its place in the campaign. A file's money target, look, end area and cast are kept as
// they stand, so they can be edited by hand.
//
//   dotnet run --project tools/levelgen                      writes the levels
//   dotnet run --project tools/levelgen -- --looks           also gives every drawn level its look's preset again
//   dotnet run --project tools/levelgen -- --calibrate B     sets the targets from balance lines B (--balance output), then writes
//
// Without --calibrate the targets are the files' own, so running it again writes the same files.
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Storage;

namespace Brightmoor.LevelGen;

static class Program
{
    static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e) when (e is GameDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("levelgen: " + e.Message);
            return 1;
        }
    }

    static int Run(string[] args)
    {
        bool freshLooks = false;
        string? balance = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--looks": freshLooks = true; break;
                case "--calibrate" when i + 1 < args.Length: balance = args[++i]; break;
                default:
                    Console.Error.WriteLine($"levelgen: unknown argument '{args[i]}' (use --looks, --calibrate FILE)");
                    return 2;
            }
        }

        var content = Path.Combine(FindRepoRoot(), "src", "game", "content", "data");
        var levelsDir = LevelFiles.Folder(content);
        var looks = LookLibrary.Load(LookLibrary.Folder(content));
        var paths = Enumerable.Range(0, LevelGenerator.CampaignLength).Select(i => Path.Combine(levelsDir, $"level_{i + 1:00}.json")).ToList();
        // A file that cannot be read stops the run rather than be written over.
        var existing = paths.Select(p => File.Exists(p) ? LevelFiles.Load(p, looks) : null).ToList();
        var levels = paths.Select((_, i) => LevelGenerator.Campaign(i, existing[i], freshLooks)).ToList();

        if (balance != null)
        {
            var targets = Calibration.Targets(File.ReadAllLines(balance), levels.ToDictionary(l => l.Name, l => l.TargetMoney));
            foreach (var level in levels) level.TargetMoney = targets[level.Name];
        }
        for (int i = 0; i < levels.Count; i++) AtomicFile.WriteAllText(paths[i], LevelFileWriter.Write(levels[i]));
        Console.WriteLine($"wrote {levels.Count} levels to {levelsDir}");
        return 0;
    }

    static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brightmoor.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new IOException("run from inside the repository");
    }
}
