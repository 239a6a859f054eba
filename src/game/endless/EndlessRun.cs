using Brightmoor.Game.Content;
using Brightmoor.Game.Proving;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Endless;

/// <summary>
/// The levels of an endless run, each made ready before it is played: drawn from the run's seed
/// (<see cref="EndlessLevels"/>), read back through the level checks, and proved by the bot at
/// <see cref="ProofSkill"/>, headless and apart from the game being played. The proof plays the draw over
/// <see cref="ProofSeeds"/> seeds: every play must ride to the end without a theft emptying the money,
/// keeping at least <see cref="LeastMoney"/>. Play does not depend on the target, so the target is then set
/// to the step's share of the least money the proving plays kept: each of them wins the level as it is
/// played. A draw that fails is drawn again, easier; the last draw, at the campaign's first place, has no
/// thieves and so cannot be lost. A step's level is made once: the same seed gives the same run.
/// </summary>
public sealed class EndlessRun(int seed, ILevelProver prover, LookLibrary? looks = null)
{
    public static readonly AutoplayMode ProofSkill = new(true, 0.8f);
    public const int ProofSeeds = 2;
    /// <summary>Least money every proving play must keep for the draw to stand.</summary>
    public const int LeastMoney = 150;

    readonly Dictionary<int, Task<PlayedLevel>> _steps = new();

    public int Seed => seed;

    /// <summary>The scene name of step <paramref name="step"/>'s level.</summary>
    public static string SceneNameOf(int step) => "endless:" + (step + 1);

    /// <summary>Starts making step <paramref name="step"/>'s level, in the background, unless it is made or being made.</summary>
    public Task<PlayedLevel> Prepare(int step)
    {
        lock (_steps)
        {
            if (!_steps.TryGetValue(step, out var task))
            {
                task = Task.Run(() => Make(step));
                _steps[step] = task;
            }
            return task;
        }
    }

    /// <summary>Step <paramref name="step"/>'s level, waiting for it if it is still being made.</summary>
    public PlayedLevel Level(int step) => Prepare(step).GetAwaiter().GetResult();

    /// <summary>Whether step <paramref name="step"/>'s level is ready (or has failed).</summary>
    public bool IsReady(int step)
    {
        lock (_steps) return _steps.TryGetValue(step, out var t) && t.IsCompleted;
    }

    async Task<PlayedLevel> Make(int step)
    {
        var scene = SceneNameOf(step);
        for (int draw = 0; ; draw++)
        {
            bool last = EndlessLevels.IsLastDraw(step, draw);
            var level = Checked(EndlessLevels.Generate(step, seed, draw), scene);
            int firstSeed = EndlessLevels.SeedOf(step, seed, draw) & 0xFFFFF;
            var proof = await prover.ProveAsync(new PlayedLevel(scene, level), ProofSkill, firstSeed, ProofSeeds).ConfigureAwait(false);
            bool stands = proof.WinRate >= 1 && proof.LeastMoney >= LeastMoney;
            if (stands || last)
            {
                level.TargetMoney = EndlessLevels.TargetOf(step, proof.LeastMoney);
                Log.Debug($"endless step {step + 1}: draw {draw + 1} at place {EndlessLevels.PlaceOf(step, draw)}, the bot at {ProofSkill} kept {string.Join(", ", proof.FinalMoney)}; target {level.TargetMoney}"
                    + (stands ? "" : " (the easiest draw, which cannot be lost)"));
                return new PlayedLevel(scene, Checked(level, scene));
            }
            Log.Debug($"endless step {step + 1}: draw {draw + 1} is drawn again (the bot at {ProofSkill} won {proof.WinRate:P0}, keeping {string.Join(", ", proof.FinalMoney)})");
        }
    }

    /// <summary>The level as its file would read, through every check a level file passes (and its look laid on).</summary>
    LevelFile Checked(LevelFile level, string scene) => LevelFiles.Parse(LevelFileWriter.Write(level), scene, looks);
}
