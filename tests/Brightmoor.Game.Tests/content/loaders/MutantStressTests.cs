using System.Text.RegularExpressions;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Seeded mutants of the shipped level, look and settings files: each one is refused with a message that
/// names the file and the field (or the line, for text that is not JSON), or it plays to a level end
/// within the frame budget with no exception or error logged.
/// </summary>
public class MutantStressTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Well beyond the longest ride a level file may hold, end scene included.</summary>
    const int FrameBudget = 60 * 60 * 6;

    readonly string _dir = Directory.CreateTempSubdirectory("bm-mutants").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static readonly string Shipped = GameContent.DefaultContentDir;

    enum Outcome { Refused, Played }

    /// <summary>
    /// A content folder with the shipped files, <paramref name="file"/> (relative) replaced by
    /// <paramref name="text"/>: a level mutant plays alone, a look mutant with the first level (which
    /// wears it), a settings mutant with every level.
    /// </summary>
    string Content(string file, string text, int n)
    {
        var dir = Path.Combine(_dir, "m" + n);
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        Directory.CreateDirectory(LookLibrary.Folder(dir));
        File.Copy(SettingsFile.DefaultPath(Shipped), SettingsFile.DefaultPath(dir));
        foreach (var look in Directory.GetFiles(LookLibrary.Folder(Shipped), "*.json"))
            File.Copy(look, Path.Combine(LookLibrary.Folder(dir), Path.GetFileName(look)));
        var levels = file.StartsWith("levels", StringComparison.Ordinal) ? []
            : file.StartsWith("looks", StringComparison.Ordinal) ? [Path.Combine(LevelFiles.Folder(Shipped), "level_01.json")]
            : Directory.GetFiles(LevelFiles.Folder(Shipped), "*.json");
        foreach (var level in levels) File.Copy(level, Path.Combine(LevelFiles.Folder(dir), Path.GetFileName(level)));
        File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    /// <summary>Refused with the file named, then a field, the line or a fault of the whole file; or played to a level end cleanly.</summary>
    static Outcome Run(string contentDir, string file, out string problem, out string message)
    {
        problem = "";
        message = "";
        var path = Path.Combine(contentDir, file);
        // A broken look is reported by the level that wears it, with the look file's own fault.
        var naming = new Regex("^(.*: the look '\\w+' is broken: )?" + Regex.Escape(path) + @": ([\p{L}_][\w\.\[\]]*: |.*\(line \d+\)|the file |cannot be read)");
        using var log = new LogTap();
        GameSession session;
        try
        {
            session = GameSession.Start(new GameOptions { DataDir = "", ContentDir = contentDir, Level = 0, Autoplay = AutoplayMode.Fire, Seed = 7 });
        }
        catch (GameDataException e)
        {
            var messages = log.Of(LogKind.Error).Append(e.Message).ToList();
            message = messages.FirstOrDefault(m => naming.IsMatch(m)) ?? "";
            if (message.Length == 0) problem = "refused without naming the file and the field: " + string.Join(" | ", messages);
            return Outcome.Refused;
        }
        using (session)
        {
            int ends = 0;
            session.LevelEndLine += _ => ends++;
            int frames = 0;
            for (; frames < FrameBudget && ends == 0; frames++) session.Step(1 / 60f);
            var bad = log.Lines.Where(l => l.kind is LogKind.Exception or LogKind.Error).Select(l => l.message).ToList();
            if (ends == 0) problem = $"no level end within {FrameBudget} frames";
            else if (bad.Count > 0) problem = "logged: " + string.Join(" | ", bad.Take(3));
            return Outcome.Played;
        }
    }

    [Fact]
    public void Every_mutant_of_a_level_a_look_or_the_settings_is_refused_by_name_or_plays_to_a_level_end()
    {
        var files = new[] { "levels/level_01.json", "levels/level_02.json", "looks/suburb.json", "settings/GameSettings.json" };
        int count = Stress.Count(240, 3000);
        var tally = new Dictionary<(Mutator.Kind, Outcome), int>();
        var failures = new List<string>();
        var samples = new Dictionary<Mutator.Kind, string>();
        for (int n = 0; n < count; n++)
        {
            var file = files[n % files.Length];
            var (text, kind, what) = Mutator.Mutate(File.ReadAllText(Path.Combine(Shipped, file)), seed: n);
            var dir = Content(file, text, n);
            var outcome = Run(dir, file, out var problem, out var message);
            if (message.Length > 0) samples.TryAdd(kind, $"{what} → {message.Replace(dir + Path.DirectorySeparatorChar, "")}");
            tally[(kind, outcome)] = tally.GetValueOrDefault((kind, outcome)) + 1;
            if (problem.Length > 0) failures.Add($"mutant {n} ({file}: {what}): {problem}");
            Directory.Delete(dir, true);
        }
        output.WriteLine($"mutants: {count}");
        foreach (var kind in Enum.GetValues<Mutator.Kind>())
            output.WriteLine($"  {kind}: refused {tally.GetValueOrDefault((kind, Outcome.Refused))}, played to a level end {tally.GetValueOrDefault((kind, Outcome.Played))}"
                + (samples.TryGetValue(kind, out var sample) ? $"; e.g. {sample[..Math.Min(sample.Length, 200)]}" : ""));
        foreach (var f in failures) output.WriteLine("  FAILED " + f);
        Assert.Empty(failures);
    }
}
