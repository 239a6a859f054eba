using Brightmoor.Game.Replay;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Holds <see cref="RuleSet.SimulationVersion"/> to the code: a seeded bot run of a fixed level under
/// fixed rules must end as it did when the version was last raised. When a change of the code changes
/// it, recordings made before would play falsely: raise the version and write the new hash and line here.
/// </summary>
public sealed class SimulationVersionTests(ITestOutputHelper output)
{
    const string RulesWhenLastRaised = "9C735CA85F7BFBF47478F3791C66A1E7D052B5A20931D440668BB4D2E72D9AEE";
    const string LineWhenLastRaised = "{\"event\":\"levelEnd\",\"level\":0,\"scene\":\"Level_1\",\"win\":true,\"startAmmo\":2377,\"finalMoney\":2447,"
        + "\"ammo\":2447,\"itemValues\":[40,30,0],\"volleys\":103,\"bills\":103,\"upgrades\":7,\"steals\":0,\"gates\":4,\"frames\":4194}";

    [Fact]
    public void Play_under_unchanged_rules_ends_as_it_did_when_the_simulation_version_was_last_raised()
    {
        var options = new GameOptions { DataDir = "", ContentDir = ShowcaseContent.Dir, Seed = 1, Level = 0, Autoplay = AutoplayMode.Fire };
        using var session = GameSession.Start(options);
        string? line = null;
        session.LevelEndLine += l => line ??= l;
        for (int i = 0; i < 60 * 60 * 6 && line == null; i++)
        {
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
        }
        var rules = Convert.ToHexString(RuleSet.Hash(session.Data!, new[] { 0 })!);
        output.WriteLine($"simulation {RuleSet.SimulationVersion}, rules {rules}\n{line}");
        Assert.NotNull(line);
        // Other rules (the settings changed, or the version was raised) make another run: nothing to hold it to.
        if (rules != RulesWhenLastRaised) return;
        Assert.True(line == LineWhenLastRaised,
            $"the same rules now play otherwise: raise RuleSet.SimulationVersion, then write its rules and line into this test.\nwas: {LineWhenLastRaised}\nnow: {line}");
    }
}
