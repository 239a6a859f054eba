using System.Globalization;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Replay;

/// <summary>
/// The best run of each level, kept as a recording in the data folder: "best_runs/level_01.rep" for the
/// first level (the number counts from 1, as the level files do). Each is written whole or not at all,
/// so the best kept before stays until the new one is complete. A best run is a recording of the whole
/// run up to the end of that level (the game is one seeded run: a level played after others starts where
/// they left it), ending with that level's levelEnd line.
/// </summary>
public sealed class BestRuns(string folder)
{
    public const string FolderName = "best_runs";
    public const string Extension = ".rep";

    /// <summary>The best runs kept in the data folder <paramref name="dataDir"/>.</summary>
    public static BestRuns In(string dataDir) => new(Path.Combine(dataDir, FolderName));

    public string Folder => folder;

    public string PathOf(int level) => Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level_{level + 1:00}{Extension}"));

    public bool Has(int level) => File.Exists(PathOf(level));

    /// <summary>The kept best of <paramref name="level"/>; null when none is kept. A file that cannot be read throws <see cref="ReplayException"/>.</summary>
    public ReplayFile? Read(int level) => Has(level) ? ReplayFile.Read(PathOf(level)) : null;

    /// <summary>Keeps <paramref name="run"/> as the best of <paramref name="level"/>; throws <see cref="IOException"/> when it cannot be written.</summary>
    public void Keep(int level, ReplayFile run) => run.Write(PathOf(level));

    /// <summary>
    /// Writes the kept best of <paramref name="level"/> to <paramref name="target"/> (a file; a folder takes
    /// the file under its usual name), or into <see cref="ExportFolder"/> when none is given; the path written.
    /// Throws <see cref="ReplayException"/> when there is no best to export or it cannot be read, <see cref="IOException"/> when it cannot be written.
    /// </summary>
    public string Export(int level, string? target = null)
    {
        var run = Read(level) ?? throw new ReplayException($"level {level} has no best run kept in {PrintableText.Of(folder)}");
        var name = ExportName(level, run);
        var path = target == null ? Path.Combine(ExportFolder(), name)
            : Directory.Exists(target) ? Path.Combine(target, name) : target;
        run.Write(path);
        return Path.GetFullPath(path);
    }

    /// <summary>"brightmoor-level-01-best-4474.rep": the level and the money of the run, so that files from several players tell apart.</summary>
    static string ExportName(int level, ReplayFile run)
    {
        int? money = run.LevelEnds is [.., var line] ? LevelEnd.Parse(line)?.FinalMoney : null;
        return string.Create(CultureInfo.InvariantCulture, $"brightmoor-level-{level + 1:00}-best{(money is { } m ? "-" + m : "")}{Extension}");
    }

    /// <summary>
    /// Where exported runs go by default: the game's folder in the user's documents (the XDG documents
    /// folder on Linux, read by .NET itself, else ~/Documents; the Documents library on Windows).
    /// </summary>
    public static string ExportFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(documents))
            documents = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Documents");
        return Path.Combine(documents, "Brightmoor");
    }
}

/// <summary>The fields of a levelEnd line a best run is judged by.</summary>
public readonly record struct LevelEnd(int Level, bool Win, int FinalMoney, int Frames)
{
    /// <summary>The line's fields; null for a line that is not a levelEnd line the game prints.</summary>
    public static LevelEnd? Parse(string line)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("event", out var e) || e.GetString() != "levelEnd") return null;
            return new LevelEnd(root.GetProperty("level").GetInt32(), root.GetProperty("win").GetBoolean(),
                root.GetProperty("finalMoney").GetInt32(), root.GetProperty("frames").GetInt32());
        }
        catch (Exception x) when (x is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
