/*
 * Plays the whole game without a window for many levels and looks for leaks and broken level flow.
 * The soak test lets the bot play, takes a Census at every level start from LiveObjects and
 * ChannelListeners, and records as drift whatever differs from an earlier start. The fuzz test
 * keeps the bot idle during play and writes random pointer, key and screen-size changes into the
 * world, checking that starts and ends alternate. Handlers only collect findings, and the
 * assertions come after the loops, once the test's own handlers are off the static channels.
 */
using System.Numerics;
using System.Reflection;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Long runs of the whole game headless: many levels in a row with next and restart mixed, and
/// random pointer and key events over several levels.
/// </summary>
public class SoakAndFuzzTests(ITestOutputHelper output)
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// Listeners of every static channel of the game and of the platform, by "Owner.Channel", split
    /// into those of components of <paramref name="level"/> and all the others (the run's own).
    /// </summary>
    static (Dictionary<string, int> run, Dictionary<string, int> level) ChannelListeners(Brightmoor.Platform.Scenes.Scene level)
    {
        // Channels are found by reflection, so an event added to either assembly is watched
        // without a change here.
        var run = new Dictionary<string, int>();
        var ofLevel = new Dictionary<string, int>();
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameManager).Assembly.GetTypes().Concat(typeof(World).Assembly.GetTypes()))
        {
            // A static field of an open generic type cannot be read, since it exists only once the
            // type arguments are given.
            if (type.ContainsGenericParameters) continue;
            foreach (var channel in type.GetEvents(flags))
            {
                // An event declared without accessors has a private field of the same name, and
                // its delegate holds the listeners. An event with accessors of its own has no such
                // field and is passed over.
                if (type.GetField(channel.Name, flags) is not { } field) continue;
                var name = $"{type.Name}.{channel.Name}";
                // The zeros keep a channel without listeners in the tables, so it is counted among
                // those watched.
                run[name] = 0;
                ofLevel[name] = 0;
                foreach (var listener in (field.GetValue(null) as Delegate)?.GetInvocationList() ?? Array.Empty<Delegate>())
                {
                    // A static method has no target, and a lambda that captures locals has a
                    // closure object as its target. Neither is a Component, so both count as the
                    // run's own.
                    var into = listener.Target is Component c && c.Object.Scene == level ? ofLevel : run;
                    into[name]++;
                }
            }
        }
        return (run, ofLevel);
    }

    /// <summary>
    /// Objects in play, in <paramref name="level"/> and outside it: every live object but the idle
    /// stock of the pools, which grows to the largest demand seen and is kept for the next level.
    /// Also the size of that stock.
    /// </summary>
    static (int run, int level, int pooled) LiveObjects(World world, Brightmoor.Platform.Scenes.Scene level)
    {
        var pool = Tallowick.ObjectPooling.ObjectPool.instance;
        int run = 0, inLevel = 0, pooled = 0;
        // Walks an object and its children and puts each live one under exactly one of the three
        // counts.
        void Count(SceneObject o, bool idle, bool isLevel)
        {
            // A dead object ends its branch, and its children are not looked at.
            if (!o.IsAlive) return;
            // Idleness is handed down: the children of an idle object count as pooled even if the
            // pool does not know them. It is passed by value, so siblings are not affected.
            idle |= pool != null && pool.IsIdle(o);
            if (idle) pooled++;
            else if (isLevel) inLevel++;
            else run++;
            foreach (var c in o.Children) Count(c, idle, isLevel);
        }
        foreach (var scene in world.Scenes.Scenes)
            foreach (var root in scene.Roots) Count(root, false, scene == level);
        return (run, inLevel, pooled);
    }

    /// <summary>
    /// Gives an empty string when the tables agree. A key missing from one side reads as 0, so a
    /// channel going from 2 listeners to 3 appears as its name and "2→3".
    /// </summary>
    static string Differences(Dictionary<string, int> a, Dictionary<string, int> b) =>
        string.Join(", ", a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k))
            .Select(k => $"{k} {a.GetValueOrDefault(k)}→{b.GetValueOrDefault(k)}"));

    /// <summary>What a level start finds: the run's objects and listeners, and the level's own.</summary>
    sealed record Census(string Level, int RunObjects, Dictionary<string, int> RunListeners, int LevelObjects, Dictionary<string, int> LevelListeners, int Pooled)
    {
        /// <summary>What differs from <paramref name="was"/>: the run's part always, the level's part when it is the same level.</summary>
        public string Drift(Census was)
        {
            // Pooled is left out of the comparison, because the idle stock may grow from level to
            // level. An empty result means no drift.
            var d = new List<string>();
            if (RunObjects != was.RunObjects) d.Add($"run objects {was.RunObjects}→{RunObjects}");
            if (Differences(was.RunListeners, RunListeners) is { Length: > 0 } r) d.Add("run listeners " + r);
            if (Level == was.Level && LevelObjects != was.LevelObjects) d.Add($"level objects {was.LevelObjects}→{LevelObjects}");
            if (Level == was.Level && Differences(was.LevelListeners, LevelListeners) is { Length: > 0 } l) d.Add("level listeners " + l);
            return string.Join("; ", d);
        }
    }

    [Fact]
    public void Level_after_level_with_next_and_restart_mixed_every_start_finds_the_same_listeners_and_objects()
    {
        int levels = Stress.Count(40, 200);
        // A fixed seed, so every run has the same sequence of played and idle levels.
        var random = new Random(11);
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 5, Level = 0 });
        var world = session.World;
        var starts = new List<Census>();
        var drift = new List<string>();
        int ends = 0, lines = 0, restarts = 0, nexts = 0;
        // Runs inside the level-start event, so each census is taken at the same point of a
        // level's life.
        void OnStart()
        {
            var scene = world.Scenes.ActiveScene!;
            var (runObjects, levelObjects, pooled) = LiveObjects(world, scene);
            var (runListeners, levelListeners) = ChannelListeners(scene);
            var now = new Census(scene.Name, runObjects, runListeners, levelObjects, levelListeners, pooled);
            // The run's part against the first start; the level's part against that level's first start.
            if (starts.Count > 0 && now.Drift(starts[0]) is { Length: > 0 } d1) drift.Add($"start {starts.Count + 1} ({now.Level}): {d1}");
            // The run's part is compared here as well, with this level's first start. For the
            // level the run began with, both comparisons use the same census, so one change is
            // listed twice.
            if (starts.FirstOrDefault(s => s.Level == now.Level) is { } same && now.Drift(same) is { Length: > 0 } d2) drift.Add($"start {starts.Count + 1} ({now.Level}): {d2}");
            // Added after the comparisons, or the first start of a level would be compared with
            // itself.
            starts.Add(now);
            // Now and then the player does not play: that level is lost and restarted, a won one goes on to the next.
            world.Find<AutoPlayer>()!.Mode = random.Next(3) == 0 ? AutoplayMode.Idle : AutoplayMode.Fire;
        }
        void OnEnd(bool _) => ends++;
        void OnRestart() => restarts++;
        void OnNext() => nexts++;
        // These four handlers stay on for the whole loop and add the same number to each census,
        // so they cause no drift themselves.
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        PostGameUIController.OnLevelRestart += OnRestart;
        PostGameUIController.OnNextLevel += OnNext;
        session.LevelEndLine += _ => lines++;
        try
        {
            int frames = 0;
            // Stops early when a step leaves the counts of level ends and report lines unequal.
            // The frame limit allows 12,000 frames a level, 200 seconds of play, so a level that
            // never ends cannot hang the test.
            while (lines < levels && frames < levels * 12000 && ends == lines)
            {
                session.Step(Dt);
                frames++;
            }
            var first = starts[0];
            var last = starts[^1];
            // Written before the assertions, so the figures and the first ten drifts can be read
            // when the test fails.
            output.WriteLine($"soak: {lines} levels in {frames} frames ({restarts} restarts, {nexts} next); {starts.Count} starts over {starts.Select(s => s.Level).Distinct().Count()} levels; {first.RunListeners.Count} static channels watched");
            output.WriteLine($"  the run's own at the first start: {first.RunObjects} objects, {first.RunListeners.Values.Sum()} listeners; at the last: {last.RunObjects}, {last.RunListeners.Values.Sum()}");
            foreach (var level in starts.Select(s => s.Level).Distinct())
            {
                var of = starts.Where(s => s.Level == level).ToList();
                output.WriteLine($"  {level}: {of.Count} starts, level objects {of[0].LevelObjects} at the first, {of[^1].LevelObjects} at the last; level listeners {of[0].LevelListeners.Values.Sum()} and {of[^1].LevelListeners.Values.Sum()}");
            }
            output.WriteLine($"  idle pooled objects at the first start {first.Pooled}, at the last {last.Pooled}, most {starts.Max(s => s.Pooled)}");
            foreach (var d in drift.Take(10)) output.WriteLine("  DRIFT " + d);
        }
        finally
        {
            // The channels are static and outlive the session, so handlers left on would be called
            // in later tests.
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
            PostGameUIController.OnLevelRestart -= OnRestart;
            PostGameUIController.OnNextLevel -= OnNext;
        }
        // Fails too when the loop gave up early, by its frame limit or by unequal counts.
        Assert.Equal(levels, lines);
        Assert.Equal(lines, ends);
        Assert.Empty(drift);
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }

    [Fact]
    public void Random_pointer_and_key_events_over_several_levels_break_nothing_and_each_level_finishes_once()
    {
        int events = Stress.Count(100_000, 1_000_000);
        var random = new Random(3);
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        using var log = new LogTap();
        // The bot only presses the screens' buttons; the random events are the player.
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Idle, Seed = 9, Level = 0 });
        var world = session.World;
        var input = world.Input;
        bool playing = false;
        int starts = 0, ends = 0, lines = 0, fuzzed = 0, presses = 0, releasesWithoutPress = 0, outside = 0, resizes = 0, minAmmo = int.MaxValue;
        var faults = new List<string>();
        void OnStart()
        {
            // At this point both counts are of earlier levels: the third start must find 2 starts
            // and 2 ends.
            if (starts > 0 && ends != starts) faults.Add($"start {starts + 1} after {ends} ends");
            starts++;
            playing = true;
        }
        void OnEnd(bool _)
        {
            ends++;
            playing = false;
            // The end is already counted, so the two numbers should now match. If level 2 ends
            // again, ends is 3 and starts 2, and the fault reads "finished 2 times".
            if (ends != starts) faults.Add($"level {starts} finished {ends - starts + 1} times");
            // Lets go of whatever the random events still hold, so that nothing stays pressed on
            // the screens the bot has to get through.
            input.PointerDown = false;
            foreach (var k in keys) input.SetKey(k, false);
        }
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        session.LevelEndLine += _ => lines++;
        int frames = 0;
        try
        {
            // Counts events, not frames, and may stop in the middle of a level. The frame limit
            // ends the loop if too few frames fall within play.
            for (; fuzzed < events && frames < events * 4; frames++)
            {
                // Zero to six events, three on average, go in before one step, so a press and its
                // release can fall in the same frame. Outside play no events are made, but frames
                // still count.
                if (playing)
                    for (int n = random.Next(0, 7); n > 0; n--, fuzzed++)
                    {
                        // Read again for each event, because an earlier one in the same frame may
                        // have resized the screen.
                        var size = world.Screen.Size;
                        // Out of 100 draws about 30 jump the pointer, 15 press, 15 release, 20 set
                        // a key, 15 drag and 5 resize.
                        int r = random.Next(100);
                        if (r < 30)
                        {
                            // Positions reach up to 200 pixels past the edges, as a drag that
                            // leaves the window would.
                            input.PointerPosition = new Vector2(random.Next(-200, (int)size.X + 200), random.Next(-200, (int)size.Y + 200));
                            if (input.PointerPosition.X < 0 || input.PointerPosition.Y < 0 || input.PointerPosition.X > size.X || input.PointerPosition.Y > size.Y) outside++;
                        }
                        else if (r < 45) { input.PointerDown = true; presses++; }
                        else if (r < 60) { if (!input.PointerDown) releasesWithoutPress++; input.PointerDown = false; }
                        else if (r < 80) input.SetKey(keys[random.Next(keys.Length)], random.Next(2) == 0);
                        else if (r < 95) input.PointerPosition += new Vector2(random.Next(-80, 81), random.Next(-80, 81));
                        else
                        {
                            world.Screen.Width = random.Next(50, 3000);
                            world.Screen.Height = random.Next(50, 3000);
                            resizes++;
                        }
                    }
                session.Step(Dt);
                // Comes after the step, so the step still sees the events given above.
                input.EndFrame();
                // A random Esc pauses the game; this player always goes on at once (a restart or a quit would end no level).
                session.Pause.Close();
                // The player or its gun may be missing, for example before the first level, so the
                // money is read only when both are there.
                if (PlayerManager.instance is { } player && player.m_playerShootingControl is { } gun)
                    minAmmo = Math.Min(minAmmo, gun.CurrentAmmo);
            }
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
        }
        output.WriteLine($"input fuzz: {fuzzed} events in {frames} frames ({presses} presses, {releasesWithoutPress} releases without a press, " +
            $"{outside} moves outside the screen, {resizes} resizes); {starts} level starts, {ends} level ends, {lines} levelEnd lines; least money {minAmmo}");
        foreach (var f in faults) output.WriteLine("  FAULT " + f);
        Assert.Empty(faults);
        // Fails when the frame limit ended the loop before enough events were made.
        Assert.True(events <= fuzzed, $"only {fuzzed} events were fuzzed");
        // With fewer levels finished, the check that each ends once would say little.
        Assert.True(ends >= 3, $"only {ends} levels finished");
        // Compared with ends and not with starts, since the loop may stop while a level is still
        // being played.
        Assert.Equal(ends, lines);
        Assert.True(minAmmo >= 0, $"the money went down to {minAmmo}");
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
