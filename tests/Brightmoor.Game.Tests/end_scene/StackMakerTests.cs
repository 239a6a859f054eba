/*
 * Exercises the end-scene stack maker: layer arithmetic, registration, release timing, payment,
 * signs and camera zoom. Apart from the layer arithmetic, the tests build a StackMakerFixture,
 * which owns the world, records static events with their times and puts the shared score counter
 * back on disposal. A stacking test registers money makers first, calls StartStackMaker, then
 * steps the world in frames of 1/60 s until the finish event arrives. Collect is called straight
 * after StartStackMaker in tests that look at the items, because the first item appears inside
 * that call.
 */
using K = Upgradeable.UpgradeableType;

namespace Brightmoor.Game.Tests;

public class StackMakerTests
{
    /// <summary>
    /// A count splits into one layer for the remainder, listed first, and then full layers of six:
    /// 13 gives 1, 6, 6. An exact multiple gets no empty remainder layer, so 12 gives 6, 6.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(6, new[] { 6 })]
    [InlineData(7, new[] { 1, 6 })]
    [InlineData(12, new[] { 6, 6 })]
    [InlineData(13, new[] { 1, 6, 6 })]
    public void Layers_hold_six_with_the_remainder_on_top(int objects, int[] layers)
    {
        // The table is looked up by object count minus one, so twenty entries cover 1 to 20
        // objects and the largest case here, 13, reads entry 12.
        var layout = new StackMaker { StackLayers = new StackLayer[20] };
        layout.SetupStacks();
        Assert.Equal(layers, layout.StackLayers[objects - 1].StackCount);
    }

    [Fact]
    public void Registrations_go_to_their_kind_and_a_combo_to_all_three()
    {
        using var f = new StackMakerFixture();
        // The combo adds its variation 1 to each of the three lists at its place in the order: the
        // car list holds 2 then 1, the person list 1 then 0. It counts three times in the total: 1
        // + 3 + 1 + 1 = 6.
        f.Register((K.Car, 2), (K.Combo, 1), (K.Person, 0), (K.House, 2));
        var counters = f.Maker.m_stackCounter;
        Assert.Equal(new[] { 1, 0 }, counters[(int)K.Person].StackList);
        Assert.Equal(new[] { 2, 1 }, counters[(int)K.Car].StackList);
        Assert.Equal(new[] { 1, 2 }, counters[(int)K.House].StackList);
        Assert.Equal(6, f.Maker.totalStackCount);
    }

    [Fact]
    public void The_score_counter_is_made_once_and_shared_by_every_later_level()
    {
        using var f = new StackMakerFixture();
        var first = EndSceneStackMaker.ScoreCounterInstance;
        Assert.NotNull(first);
        // Marks the shared counter. Had the later maker replaced it or cleared its values, this 40
        // would be gone at the check below.
        first!.ItemValues[(int)K.House] = 40;
        // A later level: its own stack maker, with registration lists of its own.
        f.World.Scenes.Define("Next", sc => sc.Create("End").AddComponent(new EndSceneStackMaker { m_clearStackOnRun = true }));
        f.World.Scenes.LoadAdditive("Next");
        f.World.Run(5);
        var next = f.World.Scenes.GetSceneByName("Next")!.Roots[0].GetComponent<EndSceneStackMaker>()!;
        Assert.Same(first, EndSceneStackMaker.ScoreCounterInstance);
        Assert.Equal(40, first.ItemValues[(int)K.House]);
        // Both makers listen while loaded; each keeps its own lists.
        f.Register((K.Person, 1));
        Assert.Equal(new[] { 1 }, next.m_stackCounter[(int)K.Person].StackList);
        Assert.Equal(new[] { 1 }, f.Maker.m_stackCounter[(int)K.Person].StackList);
    }

    [Fact]
    public void Houses_stack_first_in_layers_of_six_then_the_persons_on_top_each_paying_before_it_lands()
    {
        using var f = new StackMakerFixture();
        // Seven houses split into layers of 1 and 6. Layers are built from the end of that list,
        // so the six go to the bottom and the single one lies above them.
        f.Register(K.House, 7);
        f.Register(K.Person, 3);
        double start = f.World.Time.Now;
        f.Maker.StartStackMaker();
        // The first house is released inside StartStackMaker. Looking now records it at the start
        // time and at its spawn position; a look after the next step would be a frame late.
        f.Collect();
        f.RunUntil(() => f.StackFinishes.Count == 1);
        // Let the last ones land.
        f.RunSeconds(2f);

        var items = f.Items;
        Assert.Equal(10, items.Count);
        Assert.All(items.Take(7), i => Assert.Equal(K.House, i.item.m_upgradeableType));
        Assert.All(items.Skip(7), i => Assert.Equal(K.Person, i.item.m_upgradeableType));

        // One release every 0.5 s: six houses at the bottom, one above them, three persons on top.
        var house = f.Maker.m_stackMaker.StackSpacings[(int)K.House];
        var person = f.Maker.m_stackMaker.StackSpacings[(int)K.Person];
        // An object lands on the layers finished before it: the first six at 0, the seventh on one
        // house layer, and the persons on two. A layer of one is as thick as a full one.
        float[] landing = { 0, 0, 0, 0, 0, 0, house.HeightOffSet, 2 * house.HeightOffSet, 2 * house.HeightOffSet, 2 * house.HeightOffSet };
        var x = new List<float>();
        for (int j = 0; j < 6; j++) x.Add(LayerX(house, 6, j));
        x.Add(LayerX(house, 1, 0));
        for (int j = 0; j < 3; j++) x.Add(LayerX(person, 3, j));
        for (int i = 0; i < items.Count; i++)
        {
            var (item, time, spawnedAt) = items[i];
            // Releases fall on whole frames of about 0.0167 s, so the tolerance of 0.02 s allows a
            // slip of one frame.
            if (i > 0) Assert.Equal(0.5f, time - items[i - 1].time, 0.02f);
            Assert.Equal(landing[i], item.Object.Position.Y, 3);
            Assert.Equal(x[i], spawnedAt.X, 3);
            Assert.Equal(10f, spawnedAt.Z, 3);
            // Turned about the vertical only, by at most 30 degrees.
            var forward = item.Object.Forward;
            Assert.Equal(0f, forward.Y, 4);
            // Clamp keeps rounding from pushing the cosine past 1, where Acos would give NaN. The
            // extra 0.01 degree absorbs float error at the limit.
            Assert.True(MathF.Acos(Math.Clamp(forward.Z, -1f, 1f)) <= 30.01f * MathF.PI / 180f);
        }
        Assert.Equal(start, items[0].time);
        // The landing target ends above all three layers.
        Assert.Equal(2 * house.HeightOffSet + person.HeightOffSet, f.Target.Position.Y, 3);

        // Each pays its kind's value a fifth of the way through its fall (fall time = 10 / 5 = 2 s).
        Assert.Equal(10, f.Pays.Count);
        // Payment i belongs to item i because the delay is equal for all: 0.4 s after release,
        // which is before the next release at 0.5 s.
        for (int i = 0; i < 10; i++) Assert.Equal(0.2f * 2f, f.Pays[i].time - items[i].time, 0.02f);
        // Seven houses at 20 make 140 and three persons at 20 make 60; no car was registered.
        Assert.Equal(new[] { 60, 0, 140 }, f.Score.ItemValues);
        // The routine waits half a second after the last release; the last object lands after that.
        Assert.Equal(items[^1].time + 0.5f, f.StackFinishes[0], 0.02f);
        Assert.True(f.Pays[^1].time < f.StackFinishes[0]);

        // Three vertical signs shown and risen to 1, 3 and 5; labelled on from the (unraised) ground signs.
        Assert.Equal(3, f.Vertical.multiplierCount);
        for (int i = 0; i < 5; i++)
        {
            // Labels and alternating materials are given to all five signs, hidden ones included.
            // Only the three in use, one for each layer, are switched on, and they stand 2 apart
            // from height 1.
            var sign = f.Vertical.multipliers[i];
            Assert.Equal("x" + (i + 1), sign.m_multiText.Text);
            Assert.Same(f.Materials[i % 2], sign.m_renderer.Material);
            Assert.Equal(i < 3, sign.Object.ActiveSelf);
            if (i < 3) Assert.Equal(2 * i + 1, sign.Object.Position.Y, 3);
        }
    }

    /// <summary>
    /// Ten items need nine gaps of 0.5 s plus the closing half second, 5 s in all. At that pace 400
    /// items would take 200 s, so the gap has to shrink to keep within 60 s.
    /// </summary>
    [Theory]
    [InlineData(10, 5.0)]     // within the bound: one every half second, as ever
    [InlineData(400, 60.0)]   // a tall tower: released faster, within the bound
    [InlineData(1000, 60.0)]  // faster than a frame: several a frame
    public void A_tower_of_any_height_stands_within_its_bound_and_pays_every_item(int persons, double seconds)
    {
        using var f = new StackMakerFixture();
        f.Register(K.Person, persons);
        double start = f.World.Time.Now;
        f.Maker.StartStackMaker();
        // The default limit of 30 s would fail the tall towers, which take about a minute.
        f.RunUntil(() => f.StackFinishes.Count == 1, maxSeconds: 120f);
        // Steps on past the finish so that payments still due are counted, and a surplus one would
        // show too.
        f.RunSeconds(3f);
        Assert.InRange(f.StackFinishes[0] - start, seconds - 0.6, seconds + 0.1);
        Assert.Equal(persons, f.Pays.Count);
        Assert.Equal(persons * f.Settings.For(K.Person).StackItemValue, f.Score.ItemValues[(int)K.Person]);
    }

    /// <summary>
    /// Spacing depends on how many share the layer: a layer of n uses entry n - 1. Place 0 is at
    /// the start offset and each further place lies one spacing lower in x.
    /// </summary>
    static float LayerX(StackSpacing spacing, int layerSize, int j) =>
        spacing.LevelSpacings[layerSize - 1].StartOffSet - spacing.LevelSpacings[layerSize - 1].Spacing * j;

    [Fact]
    public void Each_item_shows_the_look_of_its_registration_and_hides_all_looks_when_returned()
    {
        using var f = new StackMakerFixture();
        f.Register((K.Person, 2), (K.Person, 0), (K.Person, 1));
        f.Maker.StartStackMaker();
        f.Collect();
        f.RunUntil(() => f.StackFinishes.Count == 1);
        // Three persons make one layer, released in registration order. ShownLook also fails if an
        // item shows two looks at once.
        Assert.Equal(new[] { 2, 0, 1 }, f.Items.Select(i => StackMakerFixture.ShownLook(i.item)));

        var first = f.Items[0].item;
        // Switching the object off is what returns it; its looks must be hidden then, so that a
        // reused item does not show the old one beside the new.
        first.Object.SetActive(false);
        Assert.All(first.ItemVariations, look => Assert.False(look.ActiveSelf));
    }

    [Fact]
    public void With_nothing_registered_the_signs_are_labelled_the_camera_zooms_and_stacking_ends_at_once()
    {
        using var f = new StackMakerFixture(cameraDistance: 20f);
        // Two raised ground signs move the vertical labels on by two: sign i reads i + 3, from x3
        // to x7.
        f.Ground.multiplierCount = 2;
        f.Maker.StartStackMaker();
        // No frame has been stepped yet, so the finish event must come from within StartStackMaker
        // itself.
        Assert.Single(f.StackFinishes);
        Assert.Equal(f.World.Time.Now, f.StackFinishes[0]);
        Assert.Equal(new[] { "x3", "x4", "x5", "x6", "x7" }, f.Vertical.multipliers.Select(m => m.m_multiText.Text));
        Assert.Equal(0, f.Vertical.multiplierCount);
        Assert.Empty(f.Pays);
        // The house zoom was replaced by the person zoom, which goes out from 20 to 30 at 2 per second.
        f.RunSeconds(2.5f);
        Assert.Equal(25f, f.Camera.CameraDistance, 0.1f);
        f.RunSeconds(3f);
        // After 5.5 s at 2 per second the distance would be 31; the zoom has to stop at its goal
        // of 30.
        Assert.Equal(30f, f.Camera.CameraDistance, 3);
    }

    [Fact]
    public void A_nearer_camera_distance_is_set_at_once_and_a_further_one_is_reached_gradually()
    {
        using var f = new StackMakerFixture(cameraDistance: 40f);
        f.Maker.StartRoutine(f.Maker.DoCameraZoom(25f));
        // Going from 40 in to 25 happens before any frame is stepped.
        Assert.Equal(25f, f.Camera.CameraDistance);
        f.Maker.StartRoutine(f.Maker.DoCameraZoom(29f));
        f.RunSeconds(1f);
        Assert.Equal(27f, f.Camera.CameraDistance, 0.05f);
        f.RunSeconds(1.1f);
        // From 25, 2.1 s at 2 per second would give 29.2. The exact comparison shows that the zoom
        // ends on 29 without overshooting.
        Assert.Equal(29f, f.Camera.CameraDistance);
    }
}
