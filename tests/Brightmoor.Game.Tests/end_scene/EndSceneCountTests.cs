/*
 * Runs the end show with more cars and houses than its authored signs cover, and checks that it
 * still comes to its end. The first test drives the stack maker directly through a fixture, with
 * and without a factory for extra signs. The second plays a whole game session and raises the
 * money maker events itself. The third looks only at how a tower of n objects is split into
 * layers.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using K = Upgradeable.UpgradeableType;

namespace Brightmoor.Game.Tests;

/// <summary>The end scene finishes for any number of parked cars and stacked items.</summary>
public class EndSceneCountTests
{
    /// <summary>
    /// Builds a sign with its own renderer and text, the two parts the test reads back afterwards.
    /// A hidden sign starts inactive, so the show itself has to switch it on.
    /// </summary>
    static EndSceneMultiplier Sign(SceneObject parent, Vector3 at, bool hidden)
    {
        var o = new SceneObject("Extra Sign", parent) { LocalPosition = at };
        o.SetActive(!hidden);
        return o.AddComponent(new EndSceneMultiplier
        {
            m_renderer = o.AddComponent(new MeshRenderer()),
            m_multiText = new SceneObject("Text", o).AddComponent(new WorldText()),
        });
    }

    [Theory]
    [InlineData(true)]  // the rows of signs go on in their pattern
    [InlineData(false)] // rows that cannot grow just end, and the show still finishes
    public void Seventeen_cars_and_thirty_seven_houses_park_and_stack_to_the_end(bool signsGrow)
    {
        using var f = new StackMakerFixture();
        if (signsGrow)
        {
            var parent = f.Ground.multipliers[0].Object.Parent!;
            // Row r starts 3 below the ground at z = 40 - 10r, so row index 8 lies at z = -40. The
            // check on its height further down expects it to have risen to 0.
            f.Ground.makeSign = r => Sign(parent, new Vector3(0, -3, 40 - 10 * r), hidden: false);
            f.Vertical.makeSign = _ => Sign(parent, new Vector3(-8, -2, 10), hidden: true);
        }
        f.Register(K.Car, 17);
        f.Register(K.House, 37);
        f.Register(K.Person, 5);

        f.Maker.StartCarParking();
        f.RunUntil(() => f.ParkEnds.Count == 1, 60f);
        f.Maker.StartStackMaker();
        f.RunUntil(() => f.StackFinishes.Count == 1, 60f);
        // The stack maker reports its finish before the last objects have landed, so a few more
        // seconds let them land and pay.
        f.RunSeconds(3f);

        Assert.Equal(17 + 37 + 5, f.Pays.Count);
        Assert.Equal(17, f.Items.Count(i => i.item.m_upgradeableType == K.Car));
        // 17 cars fill 9 rows; 37 houses make 7 layers and 5 persons one more.
        Assert.Equal(signsGrow ? 9 : 4, f.Ground.multiplierCount);
        Assert.Equal(signsGrow ? 8 : 5, f.Vertical.multiplierCount);
        if (!signsGrow) return;
        Assert.Equal(0f, f.Ground.multipliers[8].Object.LocalPosition.Y, 3);
        // Labels and materials carry on from the 9 ground rows: i = 0 gives "x10" and i = 7 gives
        // "x17", at heights 1 to 15 in steps of 2.
        for (int i = 0; i < 8; i++)
        {
            var sign = f.Vertical.multipliers[i];
            Assert.Equal("x" + (9 + i + 1), sign.m_multiText.Text);
            Assert.Same(f.Materials[(9 + i) % 2], sign.m_renderer.Material);
            Assert.Equal(2 * i + 1, sign.Object.Position.Y, 3);
        }
    }

    [Fact]
    public void A_shipped_level_with_seventeen_earning_cars_and_thirty_seven_houses_comes_to_its_end()
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 2, Level = 0 });
        var lines = new List<string>();
        session.LevelEndLine += lines.Add;
        bool started = false;
        void OnStart() => started = true;
        GameManager.OnLevelStart += OnStart;
        try
        {
            for (int i = 0; i < 600 && !started; i++) session.Step(1 / 60f);
            Assert.True(started);
            // As if that many money makers had switched on along the road.
            for (int i = 0; i < 17; i++) MoneyMaker.RaiseMoneyMakerEnable((int)K.Car, i % 3);
            for (int i = 0; i < 37; i++) MoneyMaker.RaiseMoneyMakerEnable((int)K.House, i % 3);
            for (int i = 0; i < 60 * 180 && lines.Count == 0; i++) session.Step(1 / 60f);
        }
        finally { GameManager.OnLevelStart -= OnStart; }

        Assert.Single(lines);
        var maker = session.World.Find<EndSceneStackMaker>()!;
        // These are lower bounds, since money makers switched on by the ride itself would add to
        // the counts.
        Assert.True(maker.m_endSceneMultipliers[0].multiplierCount >= 9);
        Assert.True(maker.m_endSceneMultipliers[1].multiplierCount >= 7);
        Assert.DoesNotContain(log.Lines, l => l.kind is Brightmoor.Platform.Logging.LogKind.Exception or Brightmoor.Platform.Logging.LogKind.Error);
    }

    [Theory]
    [InlineData(36)]
    [InlineData(37)]
    [InlineData(100)]
    public void Towers_beyond_the_authored_sizes_keep_the_layer_pattern(int n)
    {
        var layers = Brightmoor.Game.Content.EndSceneContent.BuildStackLayout().LayersFor(n).StackCount;
        Assert.Equal(n, layers.Sum());
        // Rounds n / 6 up, and the first layer takes the remainder: 37 gives 1 + 6 × 6 in 7
        // layers, 100 gives 4 + 16 × 6 in 17.
        Assert.Equal((n + 5) / 6, layers.Length);
        Assert.All(layers.Skip(1), k => Assert.Equal(6, k));
    }
}
