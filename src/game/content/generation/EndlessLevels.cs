namespace Brightmoor.Game.Content;

/// <summary>
/// The levels of an endless run, drawn by the level generator from the run's seed: each step a little
/// further along the campaign's curve (longer roads, more tiers, more thieves, more bad gates), and past
/// its end at the hardest the generator draws. A draw that the bot could not win is drawn again,
/// easier each time, so that a run never meets a level that cannot be won.
/// </summary>
public static class EndlessLevels
{
    /// <summary>The campaign place the first step is drawn like: every kind of gate is there from it on.</summary>
    public const int FirstPlace = 3;
    /// <summary>Campaign places a step moves on: thieves arrive at the second step.</summary>
    public const int PlacesPerStep = 2;
    /// <summary>Campaign places a redrawn level steps back, each time it is drawn again.</summary>
    public const int PlacesBackPerDraw = 3;

    /// <summary>Draws of a step before the last: that one is drawn like the campaign's first level, which has no thieves.</summary>
    public const int MaxDraws = 4;

    /// <summary>The campaign place step <paramref name="step"/> is drawn like, its <paramref name="draw"/>-th time (0: the first).</summary>
    public static int PlaceOf(int step, int draw) =>
        draw >= MaxDraws ? 0 : Math.Max(0, FirstPlace + PlacesPerStep * step - PlacesBackPerDraw * draw);

    /// <summary>Whether a draw is a step's last: the campaign's first place, where no thief runs, so that it cannot be lost.</summary>
    public static bool IsLastDraw(int step, int draw) => PlaceOf(step, draw) == 0;

    /// <summary>
    /// Step <paramref name="step"/> (from 0) of the run seeded <paramref name="runSeed"/>, drawn for the
    /// <paramref name="draw"/>-th time; its money target is left at 0, for the proof to set.
    /// </summary>
    public static LevelFile Generate(int step, int runSeed, int draw = 0)
    {
        var level = LevelGenerator.Generate(PlaceOf(step, draw), LevelGenerator.CampaignLength, SeedOf(step, runSeed, draw));
        level.Name = NameOf(step);
        level.TargetMoney = 0;
        return level;
    }

    /// <summary>The level's name and its scene's: "Endless_1" for the first step.</summary>
    public static string NameOf(int step) => $"Endless_{step + 1}";

    /// <summary>The generator's seed for a draw: every step and every draw of every run its own.</summary>
    public static int SeedOf(int step, int runSeed, int draw) => unchecked(runSeed * 7_919 + step * 104_729 + draw * 15_485_863 + 31_337);

    /// <summary>
    /// The share of the least money the proving bot kept that the level asks for: three fifths at the first step,
    /// rising by 0.03 a step to 0.95.
    /// </summary>
    public static double TargetShare(int step) => Math.Min(0.95, 0.6 + 0.03 * step);

    /// <summary>The money target of a level whose proving plays kept at least <paramref name="leastMoney"/>: the step's share, to the ten below.</summary>
    public static int TargetOf(int step, int leastMoney) => (int)(Math.Floor(leastMoney * TargetShare(step) / 10) * 10);
}
