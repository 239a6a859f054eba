using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>The end show's stack items outlive their level in the pool and serve the next level's show.</summary>
public class StackItemPoolTests
{
    /// <summary>The stack items in play: live, shown and not idle in the pool.</summary>
    static HashSet<SceneObject> ItemsOut(World world)
    {
        var pool = ObjectPool.instance;
        var found = new HashSet<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || pool.IsIdle(o)) return;
            if (o.GetComponent<StackItem>() != null) found.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var scene in world.Scenes.Scenes)
            foreach (var root in scene.Roots) Walk(root);
        return found;
    }

    [Fact]
    public void The_items_of_a_won_level_go_back_to_the_pool_when_it_unloads_and_the_next_show_takes_them_again()
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 1, Level = 0 });
        var world = session.World;
        var shows = new List<HashSet<SceneObject>>();
        var notIdleAtStart = new List<string>();
        int starts = 0;
        void OnStart()
        {
            starts++;
            // Every item of the shows before is whole and idle in the pool when a level starts.
            foreach (var o in shows.SelectMany(s => s))
                if (!o.IsAlive || !ObjectPool.instance.IsIdle(o)) notIdleAtStart.Add($"start {starts}: {o.Name} alive={o.IsAlive}");
        }
        GameManager.OnLevelStart += OnStart;
        session.LevelEndLine += _ => shows.Add(ItemsOut(world));
        try
        {
            for (int frames = 0; shows.Count < 2 && frames < 30_000; frames++) session.Step(1 / 60f);
            // Once more to the next start, so the second level has gone down too.
            for (int frames = 0; starts < 3 && frames < 2_000; frames++) session.Step(1 / 60f);
        }
        finally { GameManager.OnLevelStart -= OnStart; }

        Assert.Equal(2, shows.Count);
        Assert.Equal(3, starts);
        Assert.NotEmpty(shows[0]);
        Assert.Empty(notIdleAtStart);
        // Per kind, the second show builds nothing while items of the first one wait in the pool.
        foreach (var kind in new[] { Upgradeable.UpgradeableType.Person, Upgradeable.UpgradeableType.Car, Upgradeable.UpgradeableType.House })
        {
            var first = shows[0].Where(o => o.GetComponent<StackItem>()!.m_upgradeableType == kind).ToHashSet();
            var second = shows[1].Where(o => o.GetComponent<StackItem>()!.m_upgradeableType == kind).ToHashSet();
            Assert.Equal(Math.Min(first.Count, second.Count), first.Intersect(second).Count());
        }
        Assert.True(shows[0].Intersect(shows[1]).Any(), "the second show reuses none of the first one's items");
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
