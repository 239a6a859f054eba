using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop;

/// <summary>
/// Plays every level headless at several bot skills across a number of seeds and reports, per level
/// and skill, how often the bot wins and by how much: one JSON line each on standard output, a table
/// on standard error. The world and its channels are process-wide, so the level-and-skill jobs run in
/// child processes of this same program (one job each: <c>--balance N --level L --autoplay MODE</c>).
/// </summary>
public static class BalanceRunner
{
    public static readonly AutoplayMode[] DefaultSkills = { AutoplayMode.Fire, new(true, 0.5f), AutoplayMode.Idle };

    /// <summary>A level that has not finished after this many frames counts as lost.</summary>
    public const int MaxFramesPerLevel = 60 * 60 * 6;

    /// <summary>What one level at one skill gave over the seeds.</summary>
    public sealed record Result(int Level, string Scene, AutoplayMode Skill, int Seeds, double WinRate, double MedianMargin,
        double MedianUpgrades, double MedianItems, double MedianCars, double MedianTower, int TargetMoney, int[] FinalMoney)
    {
        public bool Equals(Result? other) => other is not null && ToJson() == other.ToJson();
        public override int GetHashCode() => ToJson().GetHashCode();

        public string ToJson()
        {
            return JsonLine.Of("balance", w =>
            {
                w.WriteNumber("level", Level);
                w.WriteString("scene", Scene);
                w.WriteString("skill", Skill.ToString());
                w.WriteNumber("seeds", Seeds);
                w.WriteNumber("winRate", Math.Round(WinRate, 3));
                w.WriteNumber("medianMargin", Math.Round(MedianMargin, 3));
                w.WriteNumber("medianUpgrades", MedianUpgrades);
                w.WriteNumber("medianItems", MedianItems);
                w.WriteNumber("medianCars", MedianCars);
                w.WriteNumber("medianTower", MedianTower);
                w.WriteNumber("targetMoney", TargetMoney);
                // Every seed's final money, smallest first: what a designer sets a target against.
                w.WriteStartArray("finalMoney");
                foreach (var v in FinalMoney) w.WriteNumberValue(v);
                w.WriteEndArray();
            });
        }

        public static Result FromJson(string line)
        {
            var e = JsonDocument.Parse(line).RootElement;
            var skill = AutoplayMode.Parse(e.GetProperty("skill").GetString(), out _) ?? AutoplayMode.Idle;
            return new Result(e.GetProperty("level").GetInt32(), e.GetProperty("scene").GetString() ?? "", skill,
                e.GetProperty("seeds").GetInt32(), e.GetProperty("winRate").GetDouble(), e.GetProperty("medianMargin").GetDouble(),
                e.GetProperty("medianUpgrades").GetDouble(), e.GetProperty("medianItems").GetDouble(),
                e.GetProperty("medianCars").GetDouble(), e.GetProperty("medianTower").GetDouble(), e.GetProperty("targetMoney").GetInt32(),
                e.GetProperty("finalMoney").EnumerateArray().Select(v => v.GetInt32()).ToArray());
        }
    }

    public static int Run(DesktopOptions options)
    {
        int seeds = options.Balance ?? 1;
        if (options.PlayerLevel is { } name) return RunPlayerLevel(options, name, seeds);
        // Levels by their place in the campaign, as the game numbers them; a broken file's place is left out.
        var levels = LevelFiles.LoadCampaign(LevelFiles.Folder(GameContent.DefaultContentDir));
        if (options.Level is { } only && only >= levels.Count)
        {
            Console.Error.WriteLine($"error: --level {only}: there are {levels.Count} levels (0 to {levels.Count - 1}).");
            return Program.ExitBadInput;
        }
        if (options.Level is { } broken && levels[broken] == null)
        {
            Console.Error.WriteLine($"error: --level {broken}: that level's file is broken.");
            return Program.ExitBadInput;
        }
        var indices = options.Level is { } l ? new[] { l } : Enumerable.Range(0, levels.Count).Where(i => levels[i] != null).ToArray();
        var skills = options.Autoplay is { } m ? new[] { m } : DefaultSkills;
        var jobs = (from i in indices from s in skills select (level: i, skill: s)).ToList();

        Log.ConsoleLevel = LogKind.Warning;
        if (jobs.Count == 1)
        {
            var (level, skill) = jobs[0];
            var result = Play(level, levels[level]!, skill, options.Seed, seeds);
            Program.PrintLevelEnd(result.ToJson());
            return Program.ExitOk;
        }

        var results = new Result?[jobs.Count];
        int workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 6);
        int failures = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, j =>
        {
            var (level, skill) = jobs[j];
            var line = RunChild(level, skill, options.Seed, seeds, out var error);
            if (line == null)
            {
                Interlocked.Increment(ref failures);
                lock (results) Console.Error.WriteLine($"error: level {level} at {skill}: {error}");
                return;
            }
            results[j] = Result.FromJson(line);
        });
        foreach (var r in results) if (r != null) Program.PrintLevelEnd(r.ToJson());
        Console.Error.Write(Table(results.OfType<Result>().ToList(), skills));
        Console.Error.WriteLine($"balance: {jobs.Count} jobs of {seeds} seeds in {clock.Elapsed.TotalSeconds:F0} s on {workers} processes");
        return failures == 0 ? Program.ExitOk : 1;
    }

    /// <summary>Plays one level at one skill over consecutive seeds, each in a fresh session; <paramref name="trial"/>: a level of its own instead of the campaign's.</summary>
    public static Result Play(int index, LevelFile level, AutoplayMode skill, int firstSeed, int seeds, Brightmoor.Game.Proving.PlayedLevel? trial = null)
    {
        var margins = new List<double>();
        var upgrades = new List<double>();
        var items = new List<double>();
        var cars = new List<double>();
        var tower = new List<double>();
        var finals = new List<int>();
        int wins = 0;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var outcome = Brightmoor.Game.Proving.LevelTrial.PlayOnce(new GameOptions
            {
                Level = trial == null ? index : null, Trial = trial, Seed = seed, Autoplay = skill, DataDir = "", ConfigDir = "", Mute = true,
            });
            if (outcome.Line is not { } line)
            {
                margins.Add(0); upgrades.Add(0); items.Add(0); cars.Add(0); tower.Add(0); finals.Add(0);
                continue;
            }
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("win").GetBoolean()) wins++;
            int final = e.GetProperty("finalMoney").GetInt32();
            finals.Add(final);
            margins.Add(final / (double)Math.Max(1, level.TargetMoney));
            upgrades.Add(e.GetProperty("upgrades").GetInt32());
            cars.Add(outcome.Cars);
            tower.Add(outcome.Tower);
            items.Add(outcome.Cars + outcome.Tower);
        }
        return new Result(index, trial?.SceneName ?? level.Name, skill, seeds, wins / (double)Math.Max(1, seeds), Median(margins), Median(upgrades),
            Median(items), Median(cars), Median(tower), level.TargetMoney, finals.Order().ToArray());
    }

    /// <summary>The player's own level at each skill asked for, in this process: a line a skill.</summary>
    static int RunPlayerLevel(DesktopOptions options, string name, int seeds)
    {
        var folder = PlayerLevels.In(options.DataDir)!;
        var entry = folder.Find(name);
        if (!entry.Playable)
        {
            Console.Error.WriteLine("error: " + entry.Fault);
            return Program.ExitBadInput;
        }
        Log.ConsoleLevel = LogKind.Warning;
        var trial = new Brightmoor.Game.Proving.PlayedLevel(entry.SceneName, entry.Level!);
        var skills = options.Autoplay is { } m ? new[] { m } : DefaultSkills;
        var results = skills.Select(s => Play(0, entry.Level!, s, options.Seed, seeds, trial)).ToList();
        foreach (var r in results) Program.PrintLevelEnd(r.ToJson());
        if (results.Count > 1) Console.Error.Write(Table(results, skills));
        return Program.ExitOk;
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>Runs this program for one job and returns its balance line, or null with what went wrong.</summary>
    static string? RunChild(int level, AutoplayMode skill, int seed, int seeds, out string error) =>
        RunSelf(["--balance", seeds.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture),
            "--autoplay", skill.ToString(), "--seed", seed.ToString(CultureInfo.InvariantCulture)], out error);

    /// <summary>Runs this program with <paramref name="args"/> and returns the balance line it printed, or null with what went wrong.</summary>
    internal static string? RunSelf(IReadOnlyList<string> args, out string error, CancellationToken cancel = default) =>
        SelfRun.LastLine(args, "\"balance\"", out error, cancel);

    /// <summary>The results for people: a row per level, for each skill its win rate, margin, upgrades and end-scene items.</summary>
    public static string Table(IReadOnlyList<Result> results, IReadOnlyList<AutoplayMode> skills)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        w.Write($"{"level",-5} {"scene",-10}");
        foreach (var s in skills) w.Write($" | {s,-8} {"win",4} {"margin",6} {"upg",4} {"cars",4} {"tower",5}");
        w.WriteLine();
        foreach (var row in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            w.Write($"{row.Key,-5} {row.First().Scene,-10}");
            foreach (var s in skills)
            {
                var r = row.FirstOrDefault(x => x.Skill == s);
                if (r == null) { w.Write($" | {"",-8} {"-",4} {"-",6} {"-",4} {"-",4} {"-",5}"); continue; }
                w.Write(string.Format(inv, " | {0,-8} {1,4:P0} {2,6:F2} {3,4} {4,4} {5,5}", "", r.WinRate, r.MedianMargin, r.MedianUpgrades, r.MedianCars, r.MedianTower));
            }
            w.WriteLine();
        }
        return w.ToString();
    }
}
