/*
 * Exercises LevelItem through an empty subclass, on a straight road that runs 100 units along +Z.
 * The constructor builds the world and the road afresh for each test, PlacedItem puts an item at a
 * fraction of that road, and Dispose releases the world. No test steps the world: each one calls
 * OnEditorRefresh itself or reads the positioner property, so the result comes from that call
 * alone.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Tests;

public sealed class LevelItemTests : IDisposable
{
    sealed class Item : LevelItem { }

    readonly World world = new(seed: 1);
    readonly Spline road;

    public LevelItemTests()
    {
        road = world.CreateObject("Road").AddComponent<Spline>();
        road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, 100) });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Percent is a fraction of the road, not 0 to 100: 0.5 lands at Z 50, the middle point.
    /// </summary>
    Item PlacedItem(float percent)
    {
        var item = world.CreateObject("Item").AddComponent<Item>();
        item.positioner.Spline = road;
        item.positioner.Percent = percent;
        return item;
    }

    [Fact]
    public void A_changed_height_is_applied_once_and_an_unchanged_height_does_nothing()
    {
        var item = PlacedItem(0.5f);
        item.m_heightOffset = 3.5f;

        item.OnEditorRefresh();
        Assert.Equal(new Vector3(0, 3.5f, 50), item.Object.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(3.5f, item.splineOffsetModifier.Offset.Y);
        Assert.Equal(3.5f, item.m_prevHeight);

        // Moved by hand: a refresh with the height unchanged leaves it there, so it did not rebuild.
        item.Object.Position = new Vector3(7, 7, 7);
        item.OnEditorRefresh();
        Assert.Equal(new Vector3(7, 7, 7), item.Object.Position);
    }

    [Fact]
    public void The_positioner_is_the_one_on_the_item_or_one_added_to_it_and_stays_the_same()
    {
        var bare = world.CreateObject("Bare").AddComponent<Item>();
        var added = bare.positioner;
        Assert.Same(bare.Object, added.Object);
        Assert.Same(added, bare.positioner);
        Assert.Single(bare.Object.Components.OfType<SplinePositioner>());

        var elsewhere = world.CreateObject("Elsewhere").AddComponent<SplinePositioner>();
        var own = world.CreateObject("Own");
        var ownPositioner = own.AddComponent<SplinePositioner>();
        // The preset positioner sits on another object, so the item must drop it for the one
        // beside it.
        var item = own.AddComponent(new Item { m_positioner = elsewhere });
        Assert.Same(ownPositioner, item.positioner);

        var authored = world.CreateObject("Authored");
        var first = authored.AddComponent<SplinePositioner>();
        var second = authored.AddComponent<SplinePositioner>();
        // With two on the object, a preset one is kept even though it was not added first.
        Assert.Same(second, authored.AddComponent(new Item { m_positioner = second }).positioner);
        Assert.NotSame(first, second);
    }
}
