using Brightmoor.Game.Content;

namespace Brightmoor.Game.Proving;

/// <summary>A level to play under a scene name of its own (a player's level, a generated one), apart from the campaign.</summary>
public sealed record PlayedLevel(string SceneName, LevelFile Level);

/// <summary>How the bot fared on a level at one skill over a run of seeds: how often it won and by how much.</summary>
public sealed record ProofResult(AutoplayMode Skill, int Seeds, double WinRate, double MedianMargin, int[] FinalMoney)
{
    /// <summary>The least money a seed kept (0 when none finished).</summary>
    public int LeastMoney => FinalMoney.Length == 0 ? 0 : FinalMoney.Min();
}

/// <summary>
/// Plays a level with the bot, headless, apart from the run that asks: the world, its channels and the
/// score counter are the process's, so a trial never shares them with a game being played.
/// </summary>
public interface ILevelProver
{
    /// <summary>The bot at <paramref name="skill"/> over seeds <paramref name="firstSeed"/> onwards; faults in words as <see cref="GameDataException"/>.</summary>
    Task<ProofResult> ProveAsync(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel = default);
}
