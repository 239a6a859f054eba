/*
 * Records a short bot run once, then damages a copy of that file for each seed and tries to read
 * and play it. Every mutant ends as refused, played or threw; problems are collected in a list, so
 * one bad mutant does not hide the others, and the test fails at the end if the list is not empty.
 * Play follows the same order as the recording: input first, then the step, then the end of the
 * input frame.
 */
using System.Diagnostics;
using Brightmoor.Game.Replay;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Seeded mutants of a real recording: each is refused in words that name the file, or it plays to its
/// last step without an exception; none takes more than 256 MB to read or more than 10 s in all.
/// </summary>
public sealed class ReplayMutantStressTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// 256 shifted left by 20 bits is 268,435,456 bytes, or 256 MB.
    /// </summary>
    const long MaxBytes = 256L << 20;
    static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(10);

    readonly string _dir = Directory.CreateTempSubdirectory("bm-replay-mutants").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The bot's first 1,500 steps of level 0, recorded.</summary>
    static byte[] Recording(string path)
    {
        // The seed, level and autoplay mode must be the same as the session's below, because
        // playback starts a new session from these fields alone.
        var recording = new ReplayFile { Seed = 3, Level = 0, Autoplay = AutoplayMode.Fire };
        using var session = GameSession.Start(new GameOptions { DataDir = "", Seed = 3, Level = 0, Autoplay = AutoplayMode.Fire });
        for (int i = 0; i < 1500; i++)
        {
            // The input is captured before the step that uses it, and EndFrame closes the frame
            // afterwards. Playback relies on this order to give each step the same input.
            recording.Add(InputFrame.Capture(session.World));
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
        }
        recording.LevelsPlayed.Add(0);
        // The hash covers the levels played, so level 0 has to be in the list before this line.
        recording.Rules = RuleSet.Hash(session.Data!, recording.LevelsPlayed)!;
        // Written by hand, so the file holds a level-end line whether or not the bot finished the
        // level in 1,500 steps.
        recording.LevelEnds.Add("{\"event\":\"levelEnd\",\"level\":0}");
        recording.Write(path);
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void Every_mutant_of_a_recording_is_refused_in_words_or_plays_within_the_bounds()
    {
        var good = Recording(Path.Combine(_dir, "good.rep"));
        int count = Stress.Count(160, 2000);
        var failures = new List<string>();
        var tally = new Dictionary<(ReplayMutator.Kind, string), int>();
        var path = Path.Combine(_dir, "mutant.rep");
        for (int n = 0; n < count; n++)
        {
            // The loop number is the seed, so the number in a failure message is enough to make
            // the same mutant again.
            var (bytes, kind, what) = ReplayMutator.Mutate(good, seed: n);
            File.WriteAllBytes(path, bytes);
            var clock = Stopwatch.StartNew();
            // This counter adds up all that the thread allocates, including memory already
            // collected. The limit therefore holds for the total, not for the peak.
            long before = GC.GetAllocatedBytesForCurrentThread();
            string outcome;
            try
            {
                var replay = ReplayFile.Read(path);
                // Taken before Play, so that the game's own allocations are not charged to the
                // reading.
                long reading = GC.GetAllocatedBytesForCurrentThread() - before;
                if (reading > MaxBytes) failures.Add($"mutant {n} ({what}): reading it took {reading >> 20} MB");
                outcome = Play(replay);
            }
            catch (ReplayException e)
            {
                // ReplayException is the expected way to turn a file down. It counts as a failure
                // only if its message lacks the path or carries control characters from the
                // damaged bytes.
                outcome = "refused";
                if (!e.Message.Contains(path)) failures.Add($"mutant {n} ({what}): refused without naming the file: {e.Message}");
                if (e.Message.Any(c => char.IsControl(c))) failures.Add($"mutant {n} ({what}): the message holds control characters");
            }
            catch (Exception e)
            {
                outcome = "threw";
                failures.Add($"mutant {n} ({what}): {e.GetType().Name}: {e.Message}");
            }
            // The clock covers reading and playing together.
            if (clock.Elapsed > MaxTime) failures.Add($"mutant {n} ({what}): took {clock.Elapsed.TotalSeconds:0.0} s");
            tally[(kind, outcome)] = tally.GetValueOrDefault((kind, outcome)) + 1;
        }
        output.WriteLine($"replay mutants: {count}");
        foreach (var ((kind, outcome), k) in tally.OrderBy(t => t.Key.Item1)) output.WriteLine($"  {kind} {outcome}: {k}");
        foreach (var f in failures) output.WriteLine("  FAILED " + f);
        Assert.Empty(failures);
    }

    /// <summary>Plays a mutant that reads as a recording: its options, then its steps, as a playback does.</summary>
    static string Play(ReplayFile replay)
    {
        var data = Content.GameContent.Read(new GameOptions());
        // A damaged level number can be past the last level, so it is turned down before a session
        // is started with it. A recording with no level passes on.
        if (replay.Level is { } level && level >= data.Levels.Count) return "refused (no such level)";
        // The reason may quote damaged text. If it holds control characters, the exception lands
        // in the caller's general catch and is counted as a failure.
        if (replay.WhyNotMatching(data) is { } why) return why.Any(char.IsControl) ? throw new InvalidDataException("control characters in: " + why) : "refused (other rules)";
        using var session = GameSession.Start(new GameOptions { DataDir = "", Seed = replay.Seed, Level = replay.Level, Autoplay = replay.Autoplay });
        foreach (var step in replay.Steps())
        {
            step.ApplyTo(session.World);
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
        }
        return "played";
    }
}
