namespace Brightmoor.Game.Content;

/// <summary>
/// The level generator's draws: the runtime's generator from a seed, the one the shipped campaign was
/// drawn with (any other would redraw every level). A seed gives the same sequence everywhere; play
/// itself draws from the world's generator.
/// </summary>
sealed class CampaignDraws(int seed)
{
#pragma warning disable RS0030
    readonly Random _random = new(seed);

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);
#pragma warning restore RS0030
}
