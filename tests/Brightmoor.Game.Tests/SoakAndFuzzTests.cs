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

    /// <summary>Listeners of every static channel of the game, by "Owner.Channel".</summary>
    static Dictionary<string, int> ChannelListeners()
    {
        var counts = new Dictionary<string, int>();
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var channel in type.GetEvents(flags))
                if (type.GetField(channel.Name, flags) is { } field)
                    counts[$"{type.Name}.{channel.Name}"] = (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        }
        return counts;
    }

    /// <summary>
    /// Objects in play: every live object but the idle stock of the pools, which grows to the largest
    /// demand seen and is kept for the next level. Also the size of that stock.
    /// </summary>
    static (int live, int pooled) LiveObjects(World world)
    {
        var pool = Tallowick.ObjectPooling.ObjectPool.instance;
        int live = 0, pooled = 0;
        void Count(SceneObject o, bool idle)
        {
            if (!o.IsAlive) return;
            idle |= pool != null && pool.IsIdle(o);
            if (idle) pooled++; else live++;
            foreach (var c in o.Children) Count(c, idle);
        }
        foreach (var scene in world.Scenes.Scenes)
            foreach (var root in scene.Roots) Count(root, false);
        return (live, pooled);
    }

    static string Differences(Dictionary<string, int> a, Dictionary<string, int> b) =>
        string.Join(", ", a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k))
            .Select(k => $"{k} {a.GetValueOrDefault(k)}→{b.GetValueOrDefault(k)}"));

    [Fact]
    public void Level_after_level_with_next_and_restart_mixed_every_start_finds_the_same_listeners_and_objects()
    {
        int levels = Stress.Count(40, 200);
        var random = new Random(11);
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 5, Level = 0 });
        var world = session.World;
        var starts = new List<(string level, int objects, Dictionary<string, int> channels)>();
        var first = new Dictionary<string, (int objects, Dictionary<string, int> channels)>();
        var drift = new List<string>();
        var pooledAtStart = new List<int>();
        int ends = 0, lines = 0, restarts = 0, nexts = 0;
        void OnStart()
        {
            var level = world.Scenes.ActiveScene!.Name;
            var (live, pooled) = LiveObjects(world);
            var now = (objects: live, channels: ChannelListeners());
            starts.Add((level, now.objects, now.channels));
            pooledAtStart.Add(pooled);
            if (!first.TryGetValue(level, out var was)) { first[level] = now; was = now; }
            world.Find<AutoPlayer>()!.m_mode = random.Next(3) == 0 ? AutoplayMode.Idle : AutoplayMode.Fire;
            if (was.objects != now.objects || Differences(was.channels, now.channels).Length > 0)
                drift.Add($"start {starts.Count} ({level}): objects {was.objects}→{now.objects}; {Differences(was.channels, now.channels)}");
        }
        void OnEnd(bool _) => ends++;
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        void OnRestart() => restarts++;
        void OnNext() => nexts++;
        PostGameUIController.OnLevelRestart += OnRestart;
        PostGameUIController.OnNextLevel += OnNext;
        session.LevelEndLine += _ => lines++;
        try
        {
            int frames = 0;
            while (lines < levels && frames < levels * 12000)
            {
                session.Step(Dt);
                frames++;

                if (ends != lines) break;
            }
            output.WriteLine($"soak: {lines} levels in {frames} frames ({restarts} restarts, {nexts} next); {starts.Count} starts");
            foreach (var (level, (objects, channels)) in first)
            {
                var last = starts.Last(s => s.level == level);
                output.WriteLine($"  {level}: starts {starts.Count(s => s.level == level)}, live objects at the first start {objects}, at the last {last.objects}; " +
                    $"channel listeners at the first start {channels.Values.Sum()}, at the last {last.channels.Values.Sum()}");
            }
            output.WriteLine($"  idle pooled objects at the first start {pooledAtStart[0]}, at the last {pooledAtStart[^1]}, most {pooledAtStart.Max()}");
            foreach (var d in drift.Take(10)) output.WriteLine("  DRIFT " + d);
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
            PostGameUIController.OnLevelRestart -= OnRestart;
            PostGameUIController.OnNextLevel -= OnNext;
        }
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
            if (starts > 0 && ends != starts) faults.Add($"start {starts + 1} after {ends} ends");
            starts++;
            playing = true;
        }
        void OnEnd(bool _)
        {
            ends++;
            playing = false;
            if (ends != starts) faults.Add($"level {starts} finished {ends - starts + 1} times");
            input.PointerDown = false;
            foreach (var k in keys) input.SetKey(k, false);
        }
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        session.LevelEndLine += _ => lines++;
        int frames = 0;
        try
        {
            for (; fuzzed < events && frames < events * 4; frames++)
            {
                if (playing)
                    for (int n = random.Next(0, 7); n > 0; n--, fuzzed++)
                    {
                        var size = world.Screen.Size;
                        int r = random.Next(100);
                        if (r < 30)
                        {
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
                input.EndFrame();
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
        Assert.True(events <= fuzzed, $"only {fuzzed} events were fuzzed");
        Assert.True(ends >= 3, $"only {ends} levels finished");
        Assert.Equal(ends, lines);
        Assert.True(minAmmo >= 0, $"the money went down to {minAmmo}");
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
