/*
 * Checks upgrade gates from the level file to their effect on the gun. The first class uses a full
 * player fixture: some tests hand a gate's mode and amount straight to the manager, others drive
 * the car through gates so that the player's collider raises the event itself. It also covers a
 * gate's look and captions. The second class parses level text, builds gates on a road from it,
 * and holds the shipped levels to rules about how many gates they have and in which order good and
 * bad ones appear.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;

namespace Brightmoor.Game.Tests;

public sealed class GateTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance for each test and each data row, so every row starts
    /// from the default gun values.
    /// </summary>
    readonly PlayerManagerFixture f = new();

    public void Dispose() => f.Dispose();

    // Defaults: rate 2 (step 0.5, max 8), range 40 (step 10, max 100), multi 0 of 3 levels, power 1 (max 8), colour 0 of 5.
    [Theory]
    [InlineData(Gate.PlayerModifier.Rate, 2, 3f, 40f, 0, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Rate, -9, 0f, 40f, 0, 1, 0, false)]
    [InlineData(Gate.PlayerModifier.Range, 3, 2f, 70f, 0, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Range, 10, 2f, 100f, 0, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Multi, 1, 2f, 40f, 1, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Multi, 5, 2f, 40f, 2, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Power, -3, 2f, 40f, 0, 0, 0, false)]
    [InlineData(Gate.PlayerModifier.Power, 20, 2f, 40f, 0, 8, 0, true)]
    [InlineData(Gate.PlayerModifier.GunColor, 3, 2f, 40f, 0, 1, 3, true)]
    [InlineData(Gate.PlayerModifier.GunColor, 9, 2f, 40f, 0, 1, 4, true)]
    [InlineData(Gate.PlayerModifier.Speed, 2, 2f, 40f, 0, 1, 0, true)]
    [InlineData(Gate.PlayerModifier.Range, 0, 2f, 40f, 0, 1, 0, false)]
    public void A_gate_changes_the_gun_within_its_limits_and_plays_the_good_or_bad_burst(
        Gate.PlayerModifier mode, int amount, float rate, float range, int multi, int power, int colour, bool good)
    {
        // The speed is set to a known value first, because even the Speed row must leave it
        // unchanged.
        float carSpeed = 4;
        f.Rig.Rig.Follower.FollowSpeed = carSpeed;
        // The amount counts steps, and the result is clamped. Rate 2 with amount 2 gives 2 + 2 *
        // 0.5 = 3, while -9 would give -2.5 and stops at 0. Range 40 with amount 10 would give 140
        // and stops at 100. An amount of 0 plays the bad burst.
        f.Manager.HandlePlayerEnterGate(mode, amount);

        var gun = f.Gun;
        Assert.Equal(rate, gun.rate, 4);
        Assert.Equal(range, gun.range, 4);
        Assert.Equal((multi, power, colour), (gun.multi, gun.power, gun.colour));
        Assert.Equal(good, f.Manager.m_gateEnterGoodVFX!.IsEmitting);
        Assert.Equal(!good, f.Manager.m_gateEnterBadVFX!.IsEmitting);
        // No gate touches the car.
        Assert.Equal(carSpeed, f.Rig.Rig.Follower.FollowSpeed);
        // Assert.Single also requires that the change was announced exactly once, with the amount
        // as passed in and not as clamped.
        Assert.Equal((mode, amount), Assert.Single(f.GatesApplied));
    }

    [Fact]
    public void Driving_through_a_gate_applies_it_once_per_pass_and_twice_when_driven_through_twice()
    {
        f.GateAt(12, Gate.PlayerModifier.Rate, 1);
        var follower = f.Rig.Rig.Follower;
        follower.FollowSpeed = 12;
        // Two seconds at speed 12 cover about 24 units, well past the gate at 12, so the rate goes
        // from 2 to 2.5 by a single step of 0.5.
        f.World.RunSeconds(2f);
        Assert.Equal(2.5f, f.Shooting.FireRate, 4);

        // Putting the car back at the start makes the same gate count again, which shows that a
        // gate is not used up by the first pass.
        follower.Percent = 0;
        f.World.RunSeconds(2f);
        Assert.Equal(3f, f.Shooting.FireRate, 4);
        Assert.Equal(new[] { (Gate.PlayerModifier.Rate, 1), (Gate.PlayerModifier.Rate, 1) }, f.GatesApplied);
        Assert.True(follower.Object.Position.Z > 20); // the car is past the gate again
    }

    [Fact]
    public void Only_a_collider_tagged_Gate_with_a_gate_on_its_own_object_counts()
    {
        var entered = new List<(Gate.PlayerModifier, int)>();
        f.Manager.m_playerCollider!.OnPlayerEnterGate += (m, a) => entered.Add((m, a));

        // Three obstacles stand in a row: a gate without the tag at 8, a tagged trigger without a
        // gate at 16, and a complete gate at 24. About 36 units of driving pass them all, and only
        // the last may raise the event.
        var untagged = f.GateAt(8, Gate.PlayerModifier.Power, 2);
        untagged.Object.Tag = "Untagged";
        var bare = f.World.CreateObject("Tagged Without Gate");
        bare.Tag = Gate.GateTag;
        bare.LocalPosition = new Vector3(0, 1, 16);
        bare.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8, 3, 0.6f) });
        f.GateAt(24, Gate.PlayerModifier.Multi, -1);

        f.Rig.Rig.Follower.FollowSpeed = 12;
        f.World.RunSeconds(3f);

        Assert.Equal(new[] { (Gate.PlayerModifier.Multi, -1) }, entered);
        // Fire power still at its default of 1 confirms that the untagged Power gate had no
        // effect.
        Assert.Equal(1, f.Shooting.FirePower);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_gate_shows_the_good_look_from_amount_0_up_and_its_captions(int amount, bool good)
    {
        var gate = f.GateAt(30, Gate.PlayerModifier.Range, amount);
        Assert.Equal(good, gate.m_positiveObj!.ActiveSelf);
        Assert.Equal(!good, gate.m_negativeObj!.ActiveSelf);
        Assert.Equal("RANGE", gate.m_titleText!.Text);
        // Zero counts as positive here and reads "+0"; a negative number brings its own sign.
        Assert.Equal((amount >= 0 ? "+" : "") + amount, gate.m_effectText!.Text);
        Assert.True(gate.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(Gate.GateTag, gate.Object.Tag);
    }

    [Theory]
    [InlineData(null, "-2")]
    [InlineData("CHANGED", "")]
    [InlineData("", "-2")]
    public void With_a_caption_missing_a_refresh_changes_nothing(string? title, string? effect)
    {
        var gate = f.GateAt(30, Gate.PlayerModifier.Rate, 1);
        // The amount is already negative when the refresh runs, so a refresh that went ahead would
        // switch to the negative look. With either caption missing, the look and both texts must
        // stay as they were built.
        gate.modifyAmount = -2;
        gate.m_gateTitle = title!;
        gate.m_effectTitle = effect!;
        gate.OnEditorRefresh();
        Assert.True(gate.m_positiveObj!.ActiveSelf);
        Assert.False(gate.m_negativeObj!.ActiveSelf);
        Assert.Equal("RATE", gate.m_titleText!.Text);
        Assert.Equal("+1", gate.m_effectText!.Text);
    }

    [Fact]
    public void Every_gate_mode_has_a_caption_of_its_own_and_an_unknown_mode_is_no_colour_gate()
    {
        // Every enum value is passed through TitleOf, so a newly added mode fails here until it
        // has a caption that no other mode uses.
        var captions = Enum.GetValues<Gate.PlayerModifier>().Select(GateModels.TitleOf).ToList();
        Assert.Equal(captions.Count, captions.Distinct().Count());
        Assert.Equal("COLOUR", GateModels.TitleOf(Gate.PlayerModifier.GunColor));
        // A value outside the enum must throw in both places and not fall through to some default
        // mode.
        var unknown = (Gate.PlayerModifier)99;
        Assert.Throws<ArgumentOutOfRangeException>(() => GateModels.TitleOf(unknown));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Manager.HandlePlayerEnterGate(unknown, 1));
    }
}

public class GateLevelTests
{
    /// <summary>
    /// A valid level with one gate. The broken-gate rows replace exact pieces of this text, so a
    /// change in its spacing or values would leave a replacement without effect and the level would
    /// parse without an error.
    /// </summary>
    const string Level = """
    { "name": "Level_G", "targetMoney": 100,
      "road": { "points": [[0,0,0],[0,0,50],[0,0,100]], "width": 8 },
      "items": [ { "kind": "Gate", "at": 0.3, "mode": "Power", "amount": -2 } ] }
    """;

    [Theory]
    [InlineData("\"mode\": \"Power\"", "\"mode\": \"Jump\"", "items[0].mode")]
    [InlineData("\"mode\": \"Power\"", "\"mode\": 3", "items[0].mode")]
    [InlineData("\"amount\": -2", "\"amount\": 40", "items[0].amount")]
    [InlineData("\"amount\": -2", "\"amount\": -2, \"width\": -1", "items[0].width")]
    public void A_broken_gate_names_its_field(string find, string replace, string field)
    {
        // Each row breaks one field: an unknown mode name, a number for the mode, an amount beyond
        // the limit and a negative width. The message must lead with the file, the item's index
        // and the field, so that a level author can find the place.
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(Level.Replace(find, replace), "levels/g.json"));
        Assert.StartsWith("levels/g.json: " + field, e.Message);
    }

    [Fact]
    public void A_gate_item_stands_across_the_road_at_its_place()
    {
        var level = LevelFiles.Parse(Level, "levels/g.json");
        using var world = new World(seed: 2);
        var road = world.CreateObject("Road").AddComponent<Brightmoor.Platform.Splines.Spline>();
        road.SetPoints(level.Road.Points);
        var root = world.CreateObject("Level");
        LevelContent.AddItems(root, road, level, root.AddComponent(new LevelManager()), new GameSettings());

        var gate = Assert.Single(world.FindAll<Gate>());
        Assert.Equal((Gate.PlayerModifier.Power, -2), (gate.playerModifyMode, gate.modifyAmount));
        // The road is 100 units long, so a place of 0.3 is at Z = 30. The item gives no width, and
        // the collider takes the road's width of 8.
        Assert.Equal(30f, gate.Object.Position.Z, 1);
        Assert.Equal(0f, gate.Object.Position.X, 3);
        Assert.Equal(8f, gate.GetComponent<BoxCollider>()!.Size.X);
        Assert.True(gate.m_negativeObj!.ActiveInHierarchy);
    }

    [Fact]
    public void From_their_first_level_on_every_shipped_level_has_gates_opening_with_a_good_one_and_bad_ones_come_later()
    {
        var levels = LevelFiles.LoadAll(LevelFiles.Folder(GameContent.DefaultContentDir));
        int first = levels.FindIndex(l => l.Items.Any(i => i.Kind == LevelFile.ItemKind.Gate));
        // The index counts from 0, so the opening level has no gates and they arrive by the fifth
        // level at the latest. The range also rejects the -1 that FindIndex returns when no level
        // has a gate.
        Assert.InRange(first, 1, 4);
        foreach (var level in levels.Skip(first))
        {
            // Sorted by place on the road, since the first gate the player meets need not be the
            // first in the file.
            var gates = level.Items.Where(i => i.Kind == LevelFile.ItemKind.Gate).OrderBy(i => i.At).ToList();
            Assert.InRange(gates.Count, 3, 12);
            Assert.True(gates[0].Amount >= 1, level.Name);
        }
        // The level that introduces gates may hold only good ones; at least one later level must
        // have a gate with a negative amount.
        Assert.All(levels[first].Items.Where(i => i.Kind == LevelFile.ItemKind.Gate), g => Assert.True(g.Amount >= 1));
        Assert.Contains(levels.Skip(first + 1).SelectMany(l => l.Items), i => i.Kind == LevelFile.ItemKind.Gate && i.Amount < 0);
    }
}
