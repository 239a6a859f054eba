namespace Brightmoor.Platform.Tests;

/// <summary>The size of the stress runs: quick in every test run, larger with BRIGHTMOOR_STRESS=full.</summary>
static class Stress
{
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("BRIGHTMOOR_STRESS"), "full", StringComparison.OrdinalIgnoreCase);
    public static int Count(int quick, int full) => Full ? full : quick;
}
