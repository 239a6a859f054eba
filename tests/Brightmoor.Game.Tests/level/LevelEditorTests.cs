/*
 * Checks the level editor's work on a small scene built in code: filling its lists, adding,
 * removing and swapping items, and reshaping the road and its sides. The target list exists twice,
 * once in the editor and once in the level manager that prepares the level, and much of the
 * checking is that both stay in step. PopulateLevelLists comes first in the item tests, because
 * the later operations work on the lists it fills. Removals and swaps are queued and take effect
 * when their Process method is called.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A small level for authoring: a level manager with its editor and lights, a straight road with a
/// road strip, ground strips and building rows along it, the two item containers, and three items
/// A and B (targets) and C (flying cash), listed in that order by a full refresh. An inactive
/// target item and a game manager (for the lights at level load) sit beside them.
/// </summary>
sealed class EditorRig : IDisposable
{
    public readonly World World = new(seed: 4);
    public readonly LevelEditor Editor;
    public readonly LevelManager Manager;
    public readonly LevelItem A, B, C, Inactive;
    public readonly LogTap Log = new();

    /// <summary>A target that counts its preparations.</summary>
    public sealed class CountingTarget : Upgradeable
    {
        /// <summary>
        /// Tells a target prepared once from one that was missed or prepared twice.
        /// </summary>
        public int Inits;
        public override void InitUpgradeable() => Inits++;
    }

    /// <summary>
    /// Without road and car the road stays null, the strips get no mesh and no PlayerCarControl
    /// exists, which is what the failing case of InitLevelEditor needs.
    /// </summary>
    public EditorRig(bool withRoadAndCar = true)
    {
        // The braces after m_levelNames add to the list the manager already has; they do not
        // assign a new one.
        World.CreateObject("Game Manager").AddComponent(new GameManager { m_gameSettings = new GameSettings(), m_fromGameLoader = true, m_levelNames = { "Level" } });
        var root = World.CreateObject("Level");
        var lights = new SceneObject("Lights", root).AddComponent<LightsManager>();
        var env = new SceneObject("Environment", root);
        Spline? road = null;
        if (withRoadAndCar)
        {
            road = new SceneObject("Road", env).AddComponent<Spline>();
            road.SetPoints(new List<Vector3> { Vector3.Zero, new(0, 0, 40), new(0, 0, 80) });
        }
        // Makes one channel for each side value, shifted by it in x and raised 0.5. The mesh is
        // built only if there is a road to follow.
        SplineMesh Strips(string name, SplineMeshShape shape, params float[] sides)
        {
            var m = new SceneObject(name, env).AddComponent(new SplineMesh { Spline = road, Shape = shape, Width = 4 });
            foreach (var s in sides) m.Channels.Add(new SplineMeshChannel(new Vector2(s, 0.5f)));
            if (road != null) m.Rebuild();
            return m;
        }
        var roadMesh = Strips("Road Surface", SplineMeshShape.Ribbon, 0);
        // The positive side comes first, so channel 0 lies at +x and channel 1 at -x. The margin
        // tests rely on this order, here and for the buildings.
        var ground = Strips("Ground Strips", SplineMeshShape.Ribbon, 6, -6);
        var buildings = Strips("Buildings", SplineMeshShape.BoxRow, 12, -12);
        var targets = new SceneObject("Upgradeables", root);
        var collectibles = new SceneObject("Collectibles", root);

        // The order of creation under the two containers matters: the tests expect the list to
        // read A, B, C.
        A = Item(targets, "A", target: true);
        B = Item(targets, "B", target: true);
        C = Item(collectibles, "C", target: false);
        Inactive = Item(targets, "Inactive", target: true);
        Inactive.Object.SetActive(false);

        Manager = root.AddComponent(new LevelManager { m_lightsManager = lights });
        Editor = root.AddComponent(new LevelEditor
        {
            m_roadSpline = road,
            roadSplineMesh = roadMesh,
            groundSplineMesh = ground,
            buildingsSplineMesh = buildings,
            m_upgradesContainer = targets,
            m_collectiblesContainer = collectibles,
            levelEditorDataSO = LevelEditorTemplates.Data(),
        });
        if (withRoadAndCar)
        {
            var car = new SceneObject("Car", root);
            // The inner AddComponent runs first, so the follower is already on the car when the
            // control that refers to it is attached.
            car.AddComponent(new PlayerCarControl { m_roadFollower = car.AddComponent<SplineFollower>() });
        }
    }

    static LevelItem Item(SceneObject parent, string name, bool target)
    {
        var o = new SceneObject(name, parent);
        // A target item carries two components, the Upgradeable that gets prepared and the
        // LevelItem that the editor lists. Cash gets the LevelItem alone.
        if (target) o.AddComponent<CountingTarget>();
        return target ? o.AddComponent<TargetLevelItem>() : o.AddComponent<FlyingCash>();
    }

    /// <summary>
    /// Meant for A, B and Inactive, which were given a CountingTarget; the '!' silences the null
    /// check for them.
    /// </summary>
    public static Upgradeable TargetOf(LevelItem item) => item.Object.GetComponent<Upgradeable>()!;

    public string Names(IEnumerable<Component> list) => string.Join(",", list.Select(c => c.Object.Name));

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class LevelEditorTests
{
    /// <summary>
    /// The multiplier is held between 0.5 and 2: 3 becomes 2 and 0.1 becomes 0.5, while 1 and 1.5
    /// pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 2f)]
    [InlineData(0.1f, 0.5f)]
    public void A_full_refresh_lists_the_active_items_and_targets_and_the_level_load_prepares_exactly_those(float multiplier, float applied)
    {
        using var rig = new EditorRig();
        rig.Editor.itemPathOffsetMultiplier = multiplier;
        rig.Editor.PopulateLevelLists();

        Assert.Equal("A,B,C", rig.Names(rig.Editor.levelItems));
        Assert.Equal("A,B", rig.Names(rig.Editor.upgradeables));
        Assert.Equal(3, rig.Editor.prevItemCount);
        Assert.All(rig.Editor.levelItems, i => Assert.Equal(applied, i.maxOffSet));
        // The inactive item is skipped altogether, so its offset stays at 10 and its target is not
        // prepared below.
        Assert.Equal(10f, rig.Inactive.maxOffSet);
        // The two lists hold the same targets but are separate objects, so a change to one does
        // not reach the other and each edit must be made to both.
        Assert.NotSame(rig.Editor.upgradeables, rig.Manager.upgradeables);
        Assert.Equal(rig.Editor.upgradeables, rig.Manager.upgradeables);

        rig.Manager.OnLevelLoad();
        var inits = new[] { rig.A, rig.B, rig.Inactive }.Select(i => ((EditorRig.CountingTarget)EditorRig.TargetOf(i)).Inits);
        Assert.Equal(new[] { 1, 1, 0 }, inits);
    }

    /// <summary>
    /// The index is the numeric value of LevelItemEnum. A null kind means that the new item has no
    /// target, as with cash.
    /// </summary>
    [Theory]
    [InlineData((int)LevelItemEnum.Person, "Upgradeables", Upgradeable.UpgradeableType.Person)]
    [InlineData((int)LevelItemEnum.Vehicle, "Upgradeables", Upgradeable.UpgradeableType.Car)]
    [InlineData((int)LevelItemEnum.House, "Upgradeables", Upgradeable.UpgradeableType.House)]
    [InlineData((int)LevelItemEnum.Combo, "Upgradeables", Upgradeable.UpgradeableType.Combo)]
    [InlineData((int)LevelItemEnum.FlyingCash, "Collectibles", null)]
    public void Adding_an_item_copies_its_template_under_the_right_container_and_lists_a_target_in_both_target_lists(
        int index, string container, Upgradeable.UpgradeableType? kind)
    {
        using var rig = new EditorRig();
        rig.Editor.PopulateLevelLists();
        rig.Editor.AddItem(index);

        var added = rig.Editor.levelItems[^1];
        Assert.Equal(4, rig.Editor.levelItems.Count);
        Assert.True(added.Object.ActiveInHierarchy);
        Assert.Equal(container, added.Object.Parent!.Name);
        var target = added.Object.GetComponent<Upgradeable>();
        Assert.Equal(kind, target?.UpgradeType);
        // A and B are there already, so a new target makes three and cash leaves two.
        int targets = kind == null ? 2 : 3;
        Assert.Equal(targets, rig.Editor.upgradeables.Count);
        Assert.Equal(targets, rig.Manager.upgradeables.Count);
        if (target != null)
        {
            Assert.Same(target, rig.Editor.upgradeables[^1]);
            Assert.Same(target, rig.Manager.upgradeables[^1]);
        }
        // A second refresh finds the same items.
        rig.Editor.PopulateLevelLists();
        Assert.Equal(4, rig.Editor.levelItems.Count);
    }

    [Fact]
    public void Queued_removals_take_a_target_from_both_target_lists_and_leave_them_alone_for_cash()
    {
        using var rig = new EditorRig();
        rig.Editor.PopulateLevelLists();
        // Fetched before the removal, since the object it hangs on is destroyed by then.
        var targetOfA = EditorRig.TargetOf(rig.A);

        rig.Editor.AddItemToRemove(rig.C);
        rig.Editor.ProcessItemsToRemove();
        Assert.Equal("A,B", rig.Names(rig.Editor.levelItems));
        Assert.Equal("A,B", rig.Names(rig.Editor.upgradeables));
        Assert.Equal("A,B", rig.Names(rig.Manager.upgradeables));
        Assert.False(rig.C.Object.IsAlive); // destroyed at once, not at the end of the frame

        rig.Editor.AddItemToRemove(rig.A);
        // Queueing alone changes nothing in the lists; the item waits here until the queue is
        // processed.
        Assert.Single(rig.Editor.itemsToRemove);
        rig.Editor.ProcessItemsToRemove();
        Assert.Empty(rig.Editor.itemsToRemove);
        Assert.Equal("B", rig.Names(rig.Editor.levelItems));
        Assert.Equal("B", rig.Names(rig.Manager.upgradeables));
        Assert.DoesNotContain(targetOfA, rig.Editor.upgradeables);
        Assert.DoesNotContain(targetOfA, rig.Manager.upgradeables);
        Assert.False(rig.A.Object.IsAlive);
    }

    [Fact]
    public void An_item_deleted_by_hand_leaves_both_lists_at_the_next_editor_refresh()
    {
        using var rig = new EditorRig();
        rig.Editor.PopulateLevelLists();
        var targetOfB = EditorRig.TargetOf(rig.B);
        // Destroys the object behind the editor's back, without the removal queue, so its lists
        // still hold the dead item until the refresh.
        rig.World.DestroyNow(rig.B.Object);

        rig.Editor.OnEditorRefresh();
        Assert.Equal("A,C", rig.Names(rig.Editor.levelItems));
        Assert.DoesNotContain(targetOfB, rig.Editor.upgradeables);
        Assert.DoesNotContain(targetOfB, rig.Manager.upgradeables);
        Assert.Single(rig.Editor.upgradeables);
    }

    /// <summary>
    /// The order of the swaps matters. Swapping 0 and 1 gives B,A,C, then 1 and 2 gives B,C,A; the
    /// other way round would give C,A,B. The same swap twice cancels out, and swapping an item with
    /// itself changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 1, 2 }, "B,C,A")]
    [InlineData(new[] { 0, 2 }, "C,B,A")]
    [InlineData(new[] { 0, 1, 0, 1 }, "A,B,C")]
    [InlineData(new[] { 1, 1 }, "A,B,C")]
    public void Queued_swaps_are_applied_in_order_and_then_forgotten(int[] pairs, string order)
    {
        using var rig = new EditorRig();
        rig.Editor.PopulateLevelLists();
        for (int i = 0; i < pairs.Length; i += 2) rig.Editor.AddItemToSwap(pairs[i], pairs[i + 1]);
        rig.Editor.ProcessItemsToSwap();
        Assert.Equal(order, rig.Names(rig.Editor.levelItems));
        Assert.Empty(rig.Editor.itemsOrderSwap);
        // A second run with an empty queue must leave the order alone. Swaps still held would be
        // applied again.
        rig.Editor.ProcessItemsToSwap();
        Assert.Equal(order, rig.Names(rig.Editor.levelItems));
    }

    /// <summary>
    /// Measures the whole mesh along x, so for two strips the gap between them counts too. The mesh
    /// must have been built.
    /// </summary>
    static float Width(SplineMesh m) => m.Mesh!.BoundsMax.X - m.Mesh.BoundsMin.X;

    [Fact]
    public void The_road_width_and_the_side_margins_change_the_mesh_channels_and_the_meshes_follow()
    {
        using var rig = new EditorRig();
        var e = rig.Editor;
        float roadWidth = Width(e.roadSplineMesh);

        e.UpdateRoadScale(2.5f);
        Assert.Equal(new Vector3(2.5f, 1, 0), e.roadSplineMesh.Channels[0].MinScale);
        Assert.Equal(roadWidth * 2.5f, Width(e.roadSplineMesh), 3);

        e.UpdateGroundOffsets(9, 7);
        Assert.Equal(new Vector2(9, 0.5f), e.groundSplineMesh.Channels[0].MinOffset);
        Assert.Equal(new Vector2(-7, 0.5f), e.groundSplineMesh.Channels[1].MinOffset);
        // The strips reach from -7 - 2 = -9 to 9 + 2 = 11, which is 20 in all. Both margins are
        // passed as positive numbers, and the second is negated for the -x side.
        Assert.Equal(9 + 7 + 4, Width(e.groundSplineMesh), 3); // strips of width 4 centred on the offsets

        e.UpdateBuildingOffsets(15, 20);
        Assert.Equal(new Vector2(15, 0.5f), e.buildingsSplineMesh.Channels[0].MinOffset);
        Assert.Equal(new Vector2(-20, 0.5f), e.buildingsSplineMesh.Channels[1].MinOffset);
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "LEVELEDITOR::INIT: Player Car not found", "LEVELEDITOR::INIT: Road spline not found" })]
    public void Initialising_finds_the_car_and_the_road_or_says_which_is_missing(bool present, string[] errors)
    {
        using var rig = new EditorRig(withRoadAndCar: present);
        // Clears the reference the rig has set, so that InitLevelEditor has to find the road in
        // the scene by itself.
        rig.Editor.m_roadSpline = null;
        rig.Editor.InitLevelEditor();
        // Both faults are reported in one call, the car before the road, so a missing car does not
        // stop the search for the road.
        Assert.Equal(errors, rig.Log.Of(LogKind.Error));
        Assert.Equal(present, rig.Editor.m_playerCarControl != null);
        Assert.Equal(present, rig.Editor.roadSpline != null);
        Assert.Same(rig.Manager, rig.Editor.levelManager);
    }
}
