/*
 * Checks endless mode from level generation up to a played session. EndlessLevels makes a level
 * from a step, a seed and a draw number; EndlessRun has a prover try it and returns it with a
 * money target, going on to another draw when the proof is lost. Tests pass either
 * InlineLevelProver or the FixedProver below, whose answer is known beforehand. The session test
 * plays three levels on a temporary data directory and compares the end lines, the post-game texts
 * and the stored best run.
 */
using System.Text.Json;
using Brightmoor.Game.Content;
using Brightmoor.Game.Endless;
using Brightmoor.Game.Proving;

namespace Brightmoor.Game.Tests;

public class EndlessTests
{
    [Fact]
    public void Every_draw_of_every_step_passes_the_level_checks_and_the_steps_grow_harder()
    {
        foreach (int seed in new[] { 1, 3, -17 })
            for (int step = 0; step < 16; step++)
                for (int draw = 0; draw <= EndlessLevels.MaxDraws; draw++)
                {
                    // MaxDraws is itself a valid draw, the thief-free one, so the loop includes
                    // it. A negative seed is among the three so that seed arithmetic is tried
                    // below zero as well.
                    var level = EndlessLevels.Generate(step, seed, draw);
                    var text = LevelFileWriter.Write(level);
                    // Each level goes through its text form and the level parser, so the checks
                    // applied are the parser's own. The label gives it the seed, step and draw, to
                    // identify a level that fails.
                    var ex = Record.Exception(() => LevelFiles.Parse(text, $"seed {seed} step {step} draw {draw}"));
                    Assert.Null(ex);
                }
        // Longer roads and more thieves as the steps go; the last draw of a step is one no thief runs in.
        float Length(int step) => LevelDraft.RoadLength(EndlessLevels.Generate(step, 3));
        int Thieves(int step) => EndlessLevels.Generate(step, 3).Items.Count(i => i.Kind == LevelFile.ItemKind.Thief);
        // Compares widely spaced steps of seed 3 only; neighbouring steps are not claimed to grow
        // each time.
        Assert.True(Length(10) > Length(5) && Length(5) > Length(0));
        Assert.True(Thieves(10) > Thieves(1) && Thieves(0) == 0);
        Assert.DoesNotContain(EndlessLevels.Generate(12, 3, EndlessLevels.MaxDraws).Items, i => i.Kind == LevelFile.ItemKind.Thief);
        Assert.True(EndlessLevels.TargetShare(10) > EndlessLevels.TargetShare(0));
    }

    [Fact]
    public void A_proved_level_is_won_by_the_bot_at_the_proving_skill_on_every_proving_seed_and_a_run_is_the_same_for_the_same_seed()
    {
        var run = new EndlessRun(3, new InlineLevelProver());
        var levels = Enumerable.Range(0, 3).Select(run.Level).ToList();
        // Compares the written texts, as level objects could differ by reference while holding the
        // same content.
        Assert.Equal(3, levels.Select(l => LevelFileWriter.Write(l.Level)).Distinct().Count());
        for (int step = 0; step < levels.Count; step++)
        {
            var level = levels[step];
            Assert.Equal(EndlessRun.SceneNameOf(step), level.SceneName);
            Assert.True(level.Level.TargetMoney > 0);
            // Played again with the target the proof set, every proving seed wins it.
            int firstSeed = EndlessLevels.SeedOf(step, 3, 0) & 0xFFFFF;
            var proof = LevelTrial.Prove(level, EndlessRun.ProofSkill, firstSeed, EndlessRun.ProofSeeds);
            // A win rate of 1 means that not one of the ProofSeeds plays was lost.
            Assert.Equal(1, proof.WinRate);
        }
        // The second run is asked for step 2 directly, without steps 0 and 1. Equal text shows
        // that a level depends on seed and step, not on which levels were asked for earlier.
        var again = new EndlessRun(3, new InlineLevelProver());
        Assert.Equal(LevelFileWriter.Write(levels[2].Level), LevelFileWriter.Write(again.Level(2).Level));
    }

    /// <summary>Stands in for the bot: every play keeps the same money, or loses to a theft.</summary>
    sealed class FixedProver(int money, bool lose = false) : ILevelProver
    {
        /// <summary>
        /// Counts the proofs asked for, so that a test can tell how many levels, or draws of them,
        /// were tried.
        /// </summary>
        public int Proofs;
        public Task<ProofResult> ProveAsync(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel = default)
        {
            // An atomic increment keeps the count right if proofs are requested from more than one
            // thread.
            Interlocked.Increment(ref Proofs);
            // The task is already complete, so a caller never waits. The result holds one money
            // entry for each seed: the fixed sum at win rate 1, or zeros at win rate 0 when
            // losing.
            return Task.FromResult(new ProofResult(skill, seeds, lose ? 0 : 1, 1, Enumerable.Repeat(lose ? 0 : money, seeds).ToArray()));
        }
    }

    [Fact]
    public void A_draw_the_bot_cannot_win_is_drawn_again_down_to_one_no_thief_runs_in()
    {
        // With every proof lost, each draw is turned down until the last. That one is returned
        // although it was lost too, so Level still ends, with a target of 0.
        var run = new EndlessRun(5, new FixedProver(0, lose: true));
        var level = run.Level(6).Level;
        Assert.DoesNotContain(level.Items, i => i.Kind == LevelFile.ItemKind.Thief);
        Assert.Equal(0, level.TargetMoney);
    }

    [Fact]
    public void An_endless_game_goes_on_to_a_new_level_each_win_keeps_its_best_and_leaves_the_campaign_alone()
    {
        var dir = Directory.CreateTempSubdirectory("bm-endless").FullName;
        try
        {
            var prover = new FixedProver(400);
            var lines = new List<string>();
            // The using block closes the session before the finally below deletes its data
            // directory. A fixed prover makes the proofs immediate, while autoplay still plays the
            // levels.
            using (var session = GameSession.Start(new GameOptions { DataDir = dir, ConfigDir = "", Endless = true, Seed = 3, Prover = prover, Autoplay = AutoplayMode.Fire, Mute = true }))
            {
                session.LevelEndLine += lines.Add;
                // What the post-game says once its tally is done: what was played, and how the run goes.
                var shown = new List<string>();
                // Stops at the third end line, or after 36000 frames, ten minutes of game time, if
                // the levels do not end.
                for (int f = 0; f < 60 * 600 && lines.Count < 3; f++)
                {
                    session.Step(1 / 60f);
                    session.World.Input.EndFrame();
                    // The next-level button becomes active when the tally is done. The view stays
                    // up for many frames, so a text already noted is skipped.
                    if (session.World.Find<PostGameUIController>()?.m_postGameUIView?.UIModel is { NextLevelButton.Object.ActiveSelf: true } m
                        && !shown.Contains(m.PlayingText.Text + " | " + m.ResultText.Text))
                        shown.Add(m.PlayingText.Text + " | " + m.ResultText.Text);
                }
                int Money(int level) => JsonDocument.Parse(lines[level]).RootElement.GetProperty("finalMoney").GetInt32();
                // Two texts for three levels, as the loop stops at the third end line, before that
                // post-game is read. The sum runs on: the second text adds the money of both
                // levels.
                Assert.Equal([$"ENDLESS 1 | <size=50>RUN: 1 LEVEL, ${Money(0)}</size>\n<size=38>A NEW BEST RUN!</size>",
                    $"ENDLESS 2 | <size=50>RUN: 2 LEVELS, ${Money(0) + Money(1)}</size>\n<size=38>A NEW BEST RUN!</size>"], shown);
                var store = session.World.Store;
                // Won levels outside the campaign open no level and keep no best of the campaign's.
                Assert.False(store.HasKey(GameManager.CurrentLevelKey));
                Assert.False(store.HasKey(Brightmoor.Game.Progress.PlayerProgress.FurthestKey));
                Assert.All(Enumerable.Range(0, 3), l => Assert.False(store.HasKey(Brightmoor.Game.Progress.PlayerProgress.BestMoneyKey(l))));
                Assert.Equal(new EndlessScore(3, lines.Sum(l => JsonDocument.Parse(l).RootElement.GetProperty("finalMoney").GetInt32())), new EndlessBest(store).Best);
            }
            var scenes = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("scene").GetString()).ToList();
            Assert.Equal(["endless:1", "endless:2", "endless:3"], scenes);
            Assert.All(lines, l => Assert.Contains("\"win\":true", l));
            // The next level is made once a level's end is reached: no more than the one after the last played.
            Assert.InRange(prover.Proofs, 3, 4);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_better_run_replaces_the_best_and_a_worse_one_does_not()
    {
        var best = new EndlessBest(new Brightmoor.Platform.Storage.KeyValueStore());
        Assert.Null(best.Best);
        // A run without a won level is refused even when no best exists, whatever its money.
        Assert.False(best.Offer(new EndlessScore(0, 900)));
        Assert.True(best.Offer(new EndlessScore(2, 500)));
        // Levels won rank before money: one level with 9000 loses to two levels with 500.
        Assert.False(best.Offer(new EndlessScore(1, 9000)));
        Assert.False(best.Offer(new EndlessScore(2, 400)));
        // At equal levels the money decides: 400 was refused against 500, and 600 replaces it.
        Assert.True(best.Offer(new EndlessScore(2, 600)));
        Assert.Equal(new EndlessScore(2, 600), best.Best);
    }
}
