/*
 * Tests the in-game screen by raising the game's static events through reflection and reading the
 * resulting UI state. InGameUiFixture builds a world with a game manager, pools and the screen,
 * and steps it once; a test then raises events through Channel and steps the world to let time
 * pass. The first test class runs with the label queue off, so changes show at once; the second
 * runs with it on, so they wait for a cooldown; the last keeps the setting the screen is built
 * with. The events are static and outlive a world, so each fixture must be disposed.
 */
using System.Numerics;
using System.Reflection;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>Raises a static channel from outside its owner, as its raiser would.</summary>
static class Channel
{
    /// <summary>
    /// An event declared without its own accessors is stored in a private static field of the same
    /// name, which is what this finds. The value is null while nobody listens; a name with no such
    /// field throws here.
    /// </summary>
    static Delegate? Field(Type owner, string name) =>
        (Delegate?)owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);

    /// <summary>
    /// Handlers run before this returns, so a test can check their effect without a step. With no
    /// listener it does nothing, and the test's own checks must notice that.
    /// </summary>
    public static void Raise(Type owner, string name, params object[] args) => Field(owner, name)?.DynamicInvoke(args);

    /// <summary>
    /// The objects whose methods are subscribed; a static handler gives null.
    /// </summary>
    public static IEnumerable<object?> Targets(Type owner, string name) =>
        Field(owner, name)?.GetInvocationList().Select(d => d.Target) ?? Enumerable.Empty<object?>();
}

/// <summary>
/// The in-game screen as the game builds it: its content in a UI scene over a game manager with
/// settings (distinct label colours and cooldown, so that their source shows) and the real pools.
/// </summary>
sealed class InGameUiFixture : IDisposable
{
    public static readonly Rgba Gain = Rgba.Hex(0x11EE22), Loss = Rgba.Hex(0xEE2211);
    public readonly World World = new();
    public readonly LogTap Log = new();
    public readonly GameSettings Settings = new();
    public readonly InGameUIController Controller;

    /// <summary>
    /// False shows each change at once, true makes changes wait their turn, and null leaves the
    /// flag as InGameScreen.Build set it.
    /// </summary>
    public InGameUiFixture(bool? queue = false)
    {
        // The order matters: the first colour is for gains, the second for losses.
        Settings.cashSettings.AmmoAddFXColors = new[] { Gain, Loss };
        Settings.cashSettings.AmmoAddFXMinCooldown = 0.5f;
        var scene = World.Scenes.ActiveScene!;
        // Without the boot scenes the game manager announces a level load one frame after its first frame.
        scene.Create("Game Manager").AddComponent(new GameManager { m_gameSettings = Settings });
        PoolTemplates.BuildPools(scene, Array.Empty<Template>(), Array.Empty<Template>(), PoolTemplates.BillExplosion, Array.Empty<Template>());
        Controller = InGameScreen.Build(scene);
        if (queue is bool q) Controller.m_queueAmmoAddFX = q;
        // Only the first frame runs here, so a new fixture is still hidden. A test that needs the
        // screen shown takes one more step for the level load.
        World.Step(1 / 60f);
    }

    public InGameUIView View => Controller.m_InGameUIView!;
    public InGameUIModel Model => View.UIModel!;
    public bool Shown => Model.parentDisplay.ActiveSelf;
    /// <summary>
    /// Reads the object's own switch, not whether its parents are active, so the input can count as
    /// on while the screen around it is hidden.
    /// </summary>
    public bool InputOn => Model.PlayerInputUI.Object.ActiveSelf;

    /// <summary>The labels now showing, in the order they were placed.</summary>
    public List<AmmoAddUI_FX> Labels => Model.AmmoAddParent.Object.Children
        .Select(c => c.GetComponent<AmmoAddUI_FX>()!).Where(l => l.Object.ActiveSelf).ToList();

    public static void AmmoAdd(int amount) => Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoAdd), amount);
    public static void AmmoUpdate(int amount, int start) => Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoUpdate), amount, start);

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class InGameUiTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test that destroys the screen puts a new fixture in its place.
    /// </summary>
    InGameUiFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_screen_follows_the_level_through_its_states()
    {
        Assert.Equal("Brightmoor.UI.InGameUIView", f.View.Object.Name);
        Assert.Same(f.Controller.Object, f.View.Object.Parent);
        Assert.False(f.Shown);
        Assert.False(f.InputOn);

        f.World.Step(1 / 60f); // the game manager's level load
        Assert.True(f.Shown);
        Assert.False(f.InputOn);

        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));
        Assert.True(f.InputOn);

        Channel.Raise(typeof(EndSceneDirector), nameof(EndSceneDirector.OnEndSceneBegin));
        Assert.True(f.Shown);
        Assert.False(f.InputOn);

        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelEnd), true);
        Assert.False(f.Shown);
        Assert.False(f.InputOn);

        // A restart loads the level again: shown, input off until it starts.
        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));
        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelEnd), false);
        // The end of a level hides the screen but does not touch the input, so it is the load
        // below that must switch it off.
        Assert.True(f.InputOn);
        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelLoad));
        Assert.True(f.Shown);
        Assert.False(f.InputOn);
    }

    [Fact]
    public void The_defeat_switches_the_input_off_as_the_end_scene_does()
    {
        // The level load shows the screen; without this step the last check, that a defeat leaves
        // it shown, could not hold.
        f.World.Step(1 / 60f);
        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));
        Assert.True(f.InputOn);
        Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoEmpty));
        Assert.False(f.InputOn);
        Assert.True(f.Shown);
    }

    /// <summary>
    /// The start amount has no effect on the text, and large sums get no thousands separators.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "$ 0")]
    [InlineData(125, 100, "$ 125")]
    [InlineData(1000000, 5, "$ 1000000")]
    public void The_money_text_shows_the_carried_amount(int ammo, int start, string text)
    {
        InGameUiFixture.AmmoUpdate(ammo, start);
        Assert.Equal(text, f.Model.AmmoText.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(125)]
    [InlineData(MoneyText.KeptAmounts - 1)]
    public void A_sum_shown_again_is_the_same_text_not_a_new_one(int ammo)
    {
        // The other sum in between forces the text to change, so the third update has to fetch the
        // first sum's text again and not merely leave it standing. The highest case is the last
        // amount below MoneyText.KeptAmounts.
        InGameUiFixture.AmmoUpdate(ammo, 100);
        var shown = f.Model.AmmoText.Text;
        InGameUiFixture.AmmoUpdate(ammo + 1, 100);
        InGameUiFixture.AmmoUpdate(ammo, 100);
        Assert.Same(shown, f.Model.AmmoText.Text);
        Assert.Same(MoneyText.Payment.For(ammo), MoneyText.Payment.For(ammo));
    }

    /// <summary>
    /// Zero counts as a loss. int.MinValue is the edge case: its negation does not fit an int and
    /// would come out negative again, yet the label must read 2147483648 after a single minus sign.
    /// </summary>
    [Theory]
    [InlineData(150, "+$150", true)]
    [InlineData(1, "+$1", true)]
    [InlineData(-5, "-$5", false)]
    [InlineData(0, "-$0", false)]
    [InlineData(int.MinValue, "-$2147483648", false)]
    public void A_change_shows_a_signed_label_in_the_settings_colour(int change, string text, bool gain)
    {
        // Gives the money text a known value, so that the last check would notice if the label's
        // event changed it.
        InGameUiFixture.AmmoUpdate(40, 100);
        InGameUiFixture.AmmoAdd(change);

        var label = Assert.Single(f.Labels);
        Assert.Equal(text, label.m_text.Text);
        Assert.Equal(gain ? InGameUiFixture.Gain : InGameUiFixture.Loss, label.m_text.Color);
        Assert.Equal(Vector3.One, label.Object.LocalScale);
        Assert.Equal(Vector2.Zero, label.Object.GetComponent<RectBox>()!.AnchoredPosition);
        // Only the update channel changes the money text.
        Assert.Equal("$ 40", f.Model.AmmoText.Text);
    }

    [Fact]
    public void Labels_shown_while_the_screen_is_hidden_still_come_and_go()
    {
        Assert.False(f.Shown);
        InGameUiFixture.AmmoAdd(10);
        Assert.Single(f.Model.AmmoAddParent.Object.Children);
        f.World.RunSeconds(2.05f);
        // Looks at the children and not at Labels, which skips inactive ones: the label must have
        // left this parent, not just been switched off.
        Assert.Empty(f.Model.AmmoAddParent.Object.Children);
    }

    [Fact]
    public void Two_changes_in_one_frame_show_two_labels_at_the_same_spot()
    {
        InGameUiFixture.AmmoAdd(10);
        InGameUiFixture.AmmoAdd(10);

        var labels = f.Labels;
        Assert.Equal(2, labels.Count);
        Assert.NotSame(labels[0], labels[1]);
        Assert.All(labels, l => Assert.Equal(Vector2.Zero, l.Object.GetComponent<RectBox>()!.AnchoredPosition));
    }

    [Fact]
    public void A_label_rises_and_fades_then_returns_to_its_pool_and_is_reused_fresh()
    {
        InGameUiFixture.AmmoAdd(10);
        var label = Assert.Single(f.Labels);
        var box = label.Object.GetComponent<RectBox>()!;

        f.World.RunSeconds(1f);
        // Halfway through its life the label has risen but not passed its maximum height, and is
        // neither opaque nor gone.
        Assert.InRange(box.AnchoredPosition.Y, 1f, label.m_maxHeight);
        Assert.InRange(label.m_text.Color.A, 0.01f, 0.99f);

        // 2.05 seconds in total, past the label's end. Its alpha and position must be reset by
        // now, or the next user of the pooled object would start faded and raised.
        f.World.RunSeconds(1.05f);
        Assert.False(label.Object.ActiveSelf);
        Assert.Same(ObjectPool.instance.Object, label.Object.Parent);
        Assert.Equal(1f, label.m_text.Color.A);
        Assert.Equal(Vector2.Zero, box.AnchoredPosition);

        InGameUiFixture.AmmoAdd(-3);
        var again = Assert.Single(f.Labels);
        // The same object comes back with a new text and colour, so nothing of the earlier gain of
        // 10 may show.
        Assert.Same(label, again);
        Assert.Equal("-$3", again.m_text.Text);
        Assert.Equal(InGameUiFixture.Loss.WithAlpha(1f), again.m_text.Color);
    }

    /// <summary>
    /// Progress is clamped to 0 to 1 for both the fill and the marker: 1.3 gives a full bar with
    /// the marker at the track's whole width, -0.2 an empty bar with the marker at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1.3f, 1f, 1f)]
    [InlineData(-0.2f, 0f, 0f)]
    public void The_progress_bar_fills_and_moves_the_car_marker_along_the_track(float progress, float fill, float share)
    {
        PlayerCarControl.RaiseProgress(progress);

        float width = f.Model.PogressParentRectTransform.Size.X;
        // With a width of zero the marker would be at 0 for any progress, and the position check
        // would prove nothing.
        Assert.True(width > 0);
        Assert.Equal(fill, f.Model.ProgressImage.FillAmount);
        Assert.Equal(new Vector2(share * width, 0), f.Model.PogressCarRectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_destroyed_screen_leaves_the_channels()
    {
        // Disposing ends the world and with it the screen. A handler left on a static event would
        // keep the dead screen reachable and be called by later tests.
        f.Dispose();
        foreach (var (owner, name) in new[]
        {
            (typeof(GameManager), nameof(GameManager.OnLevelLoad)),
            (typeof(GameManager), nameof(GameManager.OnLevelStart)),
            (typeof(GameManager), nameof(GameManager.OnLevelEnd)),
            (typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoUpdate)),
            (typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoAdd)),
            (typeof(EndSceneDirector), nameof(EndSceneDirector.OnEndSceneBegin)),
            (typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoEmpty)),
            (typeof(PlayerCarControl), nameof(PlayerCarControl.OnPlayerProgressUpdate)),
        })
            Assert.DoesNotContain(Channel.Targets(owner, name), t => t is InGameUIController || t is InGameUIView);
        // Dispose runs after the test and needs a live fixture to take down.
        f = new InGameUiFixture();
    }
}

public sealed class InGameUiQueueTests : IDisposable
{

    readonly InGameUiFixture f = new(queue: true);

    /// <summary>
    /// A level load drops waiting changes, so it has to be over before a test queues any.
    /// </summary>
    public InGameUiQueueTests() => f.World.Step(1 / 60f); // past the game manager's level load

    public void Dispose() => f.Dispose();

    [Fact]
    public void Queued_changes_show_one_at_a_time_at_least_the_minimum_cooldown_apart()
    {
        InGameUiFixture.AmmoAdd(10);
        InGameUiFixture.AmmoAdd(-2);
        InGameUiFixture.AmmoAdd(30);
        Assert.Equal(new[] { "+$10" }, f.Labels.Select(l => l.m_text.Text));

        // The cooldown is 0.5 seconds. At 0.45 the second label still waits, at 0.55 it shows, and
        // at 1.05 the third has joined; the earlier ones are still on their way up.
        f.World.RunSeconds(0.45f);
        Assert.Single(f.Labels);
        f.World.RunSeconds(0.1f);
        Assert.Equal(new[] { "+$10", "-$2" }, f.Labels.Select(l => l.m_text.Text));
        f.World.RunSeconds(0.5f);
        Assert.Equal(new[] { "+$10", "-$2", "+$30" }, f.Labels.Select(l => l.m_text.Text));

        // Once the queue has run dry and the cooldown is over, a change shows at once again.
        f.World.RunSeconds(0.6f);
        InGameUiFixture.AmmoAdd(5);
        // Contains, not an exact list, because older labels may have ended by now.
        Assert.Contains("+$5", f.Labels.Select(l => l.m_text.Text));
    }

    [Fact]
    public void A_burst_of_changes_of_one_sign_waits_as_one_sum_behind_the_label_showing()
    {
        // The first 10 shows at once and the other eleven wait as one sum, 110. The two losses
        // join into -2, and the last 10 starts a sum of its own, since a loss stands between it
        // and the 110. So the order of gains and losses is kept.
        for (int i = 0; i < 12; i++) InGameUiFixture.AmmoAdd(10);
        InGameUiFixture.AmmoAdd(-1);
        InGameUiFixture.AmmoAdd(-1);
        InGameUiFixture.AmmoAdd(10);
        var seen = new List<AmmoAddUI_FX>();
        // Two seconds are enough for four labels half a second apart. Labels are told apart as
        // objects and their texts read after the loop, so the loop must not run so long that a
        // pooled label returns with another text.
        for (int i = 0; i < 120; i++)
        {
            seen.AddRange(f.Labels.Where(l => !seen.Contains(l)));
            f.World.Step(1 / 60f);
        }
        Assert.Equal(new[] { "+$10", "+$110", "-$2", "+$10" }, seen.Select(l => l.m_text.Text));
    }

    // A label's text line in layout space, y up.
    static (float bottom, float top) Line(AmmoAddUI_FX l)
    {
        // The box may be taller than its text, so the line is measured as LineHeight centred on
        // the middle of the box.
        var (min, max) = l.Object.GetComponent<RectBox>()!.CanvasRect;
        float mid = (min.Y + max.Y) / 2;
        return (mid - l.LineHeight / 2, mid + l.LineHeight / 2);
    }

    [Fact]
    public void Labels_from_a_seeded_stream_of_changes_never_overlap_one_another_or_touch_the_read_outs_above_them()
    {
        // The target sits under the money pill: the lowest read-out over the labels.
        var target = f.Model.TopCluster.Children.Single(c => c.Name == "Target").GetComponent<RectBox>()!;
        float pillBottom = target.CanvasRect.min.Y;
        // The fixed seed repeats the same stream in each run, so a failure at a given frame can be
        // reproduced.
        var rng = new Random(7);
        int seen = 0;
        AmmoAddUI_FX? last = null;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // One frame in twenty on average brings a change, about three a second, while the
            // cooldown lets out two labels a second, so changes do pile up. A quarter are losses
            // of 1 to 29, the rest gains of 10 to 390 in tens.
            if (rng.Next(20) == 0) InGameUiFixture.AmmoAdd(rng.Next(4) == 0 ? -rng.Next(1, 30) : 10 * rng.Next(1, 40));
            f.World.Step(1 / 60f);
            // Sorted from the lowest up, it is enough to compare neighbours: if each top is below
            // the next bottom, no two lines overlap.
            var lines = f.Labels.Select(Line).OrderBy(r => r.bottom).ToList();
            if (f.Labels.LastOrDefault() is { } newest && newest != last) { seen++; last = newest; }
            for (int i = 0; i < lines.Count; i++)
            {
                Assert.True(lines[i].top < pillBottom, $"frame {frame}: a label's top {lines[i].top} reaches the target's bottom {pillBottom}");
                if (i > 0) Assert.True(lines[i - 1].top < lines[i].bottom, $"frame {frame}: labels overlap ({lines[i - 1]} under {lines[i]})");
            }
        }
        // Guards against an empty pass: with hardly any labels shown, the checks in the loop would
        // hold without testing anything.
        Assert.True(seen > 10);
    }

    [Fact]
    public void A_level_load_drops_the_queued_changes()
    {
        InGameUiFixture.AmmoAdd(10);
        InGameUiFixture.AmmoAdd(20);
        InGameUiFixture.AmmoAdd(30);
        // The 10 is already showing and stays; the 20 and 30 still wait and must be dropped. The
        // 1.5 seconds that follow would be enough for them to appear.
        Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelLoad));
        f.World.RunSeconds(1.5f);

        Assert.Equal(new[] { "+$10" }, f.Labels.Select(l => l.m_text.Text));
        // The queue must still work after being emptied by the load.
        InGameUiFixture.AmmoAdd(40);
        Assert.Contains("+$40", f.Labels.Select(l => l.m_text.Text));
    }
}

public sealed class InGameUiShippedTests
{
    [Fact]
    public void The_shipped_screen_spaces_bills_returning_together_instead_of_piling_their_labels()
    {
        // Null keeps the queue setting of the built screen, which is what this test is about; the
        // cooldown is still the fixture's 0.5 seconds.
        using var shipped = new InGameUiFixture(queue: null);
        shipped.World.Step(1 / 60f);
        for (int i = 0; i < 8; i++) InGameUiFixture.AmmoAdd(10);
        Assert.Single(shipped.Labels);
        shipped.World.RunSeconds(1f);
        // Eight bills of 10 give one label at once and, after the cooldown, one for the seven that
        // waited: 7 * 10 = 70.
        Assert.Equal(new[] { "+$10", "+$70" }, shipped.Labels.Select(l => l.m_text.Text));
    }
}
