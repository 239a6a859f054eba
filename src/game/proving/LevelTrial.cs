using System.Text.Json;

namespace Brightmoor.Game.Proving;

/// <summary>
/// One level played by the bot in a session of its own, headless, to its levelEnd line. Only where no
/// other session runs in the process (a balance run's child, a test): the world and the channels are
/// the process's.
/// </summary>
public static class LevelTrial
{
    /// <summary>A level that has not finished after this many frames counts as lost.</summary>
    public const int MaxFrames = 60 * 60 * 6;
    public const float Step = 1f / 60f;

    /// <summary>What one play came to: its levelEnd line (null when it never finished) and what its end scene parked and stacked.</summary>
    public readonly record struct Outcome(string? Line, int Cars, int Tower)
    {
        public bool Won => Line != null && JsonDocument.Parse(Line).RootElement.GetProperty("win").GetBoolean();
        public int FinalMoney => Line == null ? 0 : JsonDocument.Parse(Line).RootElement.GetProperty("finalMoney").GetInt32();
    }

    /// <summary>Plays the first level <paramref name="options"/> start at, once; the store is kept in memory.</summary>
    public static Outcome PlayOnce(GameOptions options)
    {
        // The score counter is the run's: every play is a run of its own.
        EndSceneStackMaker.ScoreCounterInstance = null;
        try
        {
            using var session = GameSession.Start(options);
            string? line = null;
            int cars = 0, tower = 0;
            session.LevelEndLine += l =>
            {
                line ??= l;
                // The end scene is still loaded when its level reports: count what it parked and stacked.
                var maker = session.World.Find<EndSceneStackMaker>();
                if (maker == null) return;
                cars = maker.m_stackCounter[(int)Upgradeable.UpgradeableType.Car].StackList.Count;
                tower = maker.m_stackCounter[(int)Upgradeable.UpgradeableType.House].StackList.Count
                    + maker.m_stackCounter[(int)Upgradeable.UpgradeableType.Person].StackList.Count;
            };
            for (int f = 0; f < MaxFrames && line == null && !session.World.HasQuit; f++)
            {
                session.Step(Step);
                session.World.Input.EndFrame();
            }
            return new Outcome(line, cars, tower);
        }
        finally
        {
            EndSceneStackMaker.ScoreCounterInstance = null;
        }
    }

    /// <summary>The bot at <paramref name="skill"/> on <paramref name="level"/> over consecutive seeds, each in a fresh session.</summary>
    public static ProofResult Prove(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, string? contentDir = null, CancellationToken cancel = default)
    {
        int wins = 0;
        var finals = new List<int>();
        var margins = new List<double>();
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            cancel.ThrowIfCancellationRequested();
            var outcome = PlayOnce(new GameOptions { Trial = level, Seed = seed, Autoplay = skill, DataDir = "", ConfigDir = "", Mute = true, ContentDir = contentDir });
            if (outcome.Won) wins++;
            finals.Add(outcome.FinalMoney);
            margins.Add(outcome.FinalMoney / (double)Math.Max(1, level.Level.TargetMoney));
        }
        return new ProofResult(skill, seeds, wins / (double)Math.Max(1, seeds), Median(margins), finals.Order().ToArray());
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}

/// <summary>
/// Proves on the calling thread, in sessions of its own: for a process that plays nothing else meanwhile
/// (a balance run's child, the tests). A game being played must use a prover that runs apart from it.
/// </summary>
public sealed class InlineLevelProver(string? contentDir = null) : ILevelProver
{
    public Task<ProofResult> ProveAsync(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel = default) =>
        Task.FromResult(LevelTrial.Prove(level, skill, firstSeed, seeds, contentDir, cancel));
}
