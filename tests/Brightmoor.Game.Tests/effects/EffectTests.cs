/*
 * Tests short-lived effects and feedback by placing a few objects, stepping the world and reading
 * back transforms, materials and panels. EffectWorld supplies the world and camera for gates,
 * bills, the finish line, hit targets and the thief, while InGameUiFixture supplies the interface
 * for stamps and coins. Effects react during World.Step, so the tests set a position or raise an
 * event first, step, and then assert. Several events are raised by type and name through Channel,
 * which spares the test from building the component that normally sends them.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>A world with a main camera looking down the road (+Z) behind a camera manager.</summary>
sealed class EffectWorld : IDisposable
{
    /// <summary>
    /// The fixed seed makes anything drawn from the world's random numbers repeat from run to run.
    /// </summary>
    public readonly World World = new(seed: 3);
    public readonly Camera Camera;

    /// <summary>
    /// The camera is both tagged as the main one and handed to a CameraManager, so effects can find
    /// it by either route.
    /// </summary>
    public EffectWorld()
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        Camera = cam.AddComponent(new Camera { FieldOfView = 60 });
        World.CreateObject("Camera Manager").AddComponent(new CameraManager { m_mainCam = Camera });
    }

    /// <summary>
    /// Moves the camera and then runs one frame, so that what depends on its distance is up to date
    /// when the test reads it.
    /// </summary>
    public void CameraAt(float z)
    {
        Camera.Object.Position = new Vector3(0, 7.4f, z);
        World.Step(1 / 60f);
    }

    public void Dispose() => World.Dispose();
}

public sealed class NearCameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case inherits another's
    /// world.
    /// </summary>
    readonly EffectWorld f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_gate_folds_flat_as_the_camera_comes_up_and_is_gone_once_passed_while_its_trigger_stays()
    {
        var gate = f.World.Spawn(GateModels.Build(Gate.PlayerModifier.Rate, 1, 8f));
        var frame = gate.Find("Frame")!;
        var captions = gate.GetComponentsInChildren<WorldText>().Select(t => t.Object).ToList();
        var trigger = gate.GetComponent<BoxCollider>()!;
        // The W of a unit quaternion is the cosine of half the angle: a W of 0.7071 gives 90
        // degrees. The clamp guards against rounding that takes W just past 1, where Acos would
        // return NaN.
        float Angle() => 2 * MathF.Acos(Math.Clamp(frame.LocalRotation.W, -1, 1)) * 180 / MathF.PI;

        f.CameraAt(-30);
        Assert.Equal(0, Angle(), 2);
        Assert.All(captions, c => Assert.True(c.ActiveSelf));

        f.CameraAt(-16.5f);
        // The wide range asks only that the fold is under way here and leaves its easing free to
        // change.
        Assert.InRange(Angle(), 20, 70);
        Assert.True(frame.ActiveSelf);

        f.CameraAt(-12.8f);
        // The captions are gone by the time the frame lies almost flat, while the frame itself
        // stays until the camera has passed.
        Assert.Equal(88, Angle(), 1);
        Assert.All(captions, c => Assert.False(c.ActiveSelf));

        f.CameraAt(-8);
        Assert.False(frame.ActiveSelf);
        // A camera backing off (the defeat's) does not stand a passed gate up again.
        f.CameraAt(-30);
        Assert.False(frame.ActiveSelf);
        // Only the frame is switched off. The root has to stay active because the trigger sits on
        // it and would go with it.
        Assert.True(trigger.Enabled && gate.ActiveSelf);
    }

    /// <summary>
    /// At 7 units the bill has half its size. In strict proportion 0.2 units would give 0.5 × 0.2 /
    /// 7, about 0.014, so the expected 0.05 shows that the size has a lower limit.
    /// </summary>
    [Theory]
    [InlineData(28f, 1f)]
    [InlineData(7f, 0.5f)]
    [InlineData(0.2f, 0.05f)]
    public void A_returning_bill_keeps_its_size_far_off_and_shrinks_with_its_distance_near_the_camera(float distance, float share)
    {
        var bill = f.World.Spawn(MoneyModels.BillCollectibleTemplates[0].Build());
        var mesh = bill.Find("Bill Mesh")!;
        // Taken before the first step, because each step may rescale the mesh and the rest size
        // could no longer be read from it.
        var rest = mesh.LocalScale;
        bill.Position = f.Camera.Object.Position + new Vector3(0, 0, distance);
        f.World.Step(1 / 60f);
        Assert.Equal(rest.X * share, mesh.LocalScale.X, 3);
    }
}

public sealed class FinishLineTests : IDisposable
{
    readonly EffectWorld f = new();
    readonly SceneObject _car, _left, _right, _caption;
    readonly FinishLine _line;
    int _crossed;

    /// <summary>
    /// The arch is put together completely, with its halves, captions and confetti assigned, before
    /// Spawn brings it into the world, so FinishLine starts with its references in place.
    /// </summary>
    public FinishLineTests()
    {
        _car = f.World.CreateObject("Car");
        var arch = new SceneObject("Arch") { Position = new Vector3(0, 0, 20) };
        _left = new SceneObject("Left", arch);
        _right = new SceneObject("Right", arch);
        _caption = new SceneObject("Caption", arch);
        var confetti = new SceneObject("Confetti", arch).AddComponent(new Brightmoor.Platform.Effects.ParticleEffect { BurstCount = 5, MaxParticles = 5 });
        _line = arch.AddComponent(new FinishLine { Car = _car, LeftHalf = _left, RightHalf = _right, Captions = new[] { _caption }, Confetti = new[] { confetti } });
        f.World.Spawn(arch);
        FinishLine.OnCrossed += OnCrossed;
    }

    void OnCrossed() => _crossed++;

    public void Dispose()
    {
        // OnCrossed is static and outlives the world. Left attached, this instance would be kept
        // alive and would go on counting crossings made by later tests.
        FinishLine.OnCrossed -= OnCrossed;
        f.Dispose();
    }

    [Fact]
    public void The_cars_nose_at_the_arch_opens_the_banner_once_bursts_the_confetti_and_tells_the_watchers()
    {
        // The nose is CarNose ahead of the car's position, so this puts it half a unit short of
        // the arch at 20. Running for 0.3 seconds shows that waiting there triggers nothing.
        _car.Position = new Vector3(0, 0, 20 - FinishLine.CarNose - 0.5f);
        f.World.RunSeconds(0.3f);
        Assert.Equal(0, _crossed);
        Assert.True(_caption.ActiveSelf);
        Assert.Equal(Quaternion.Identity, _left.LocalRotation);

        // Now the nose is 0.1 past the arch, and a single step has to be enough for the crossing
        // to be noticed.
        _car.Position = new Vector3(0, 0, 20 - FinishLine.CarNose + 0.1f);
        f.World.Step(1 / 60f);
        Assert.Equal(1, _crossed);
        Assert.False(_caption.ActiveSelf);
        Assert.True(_line.Confetti[0].ParticleCount > 0);

        _car.Position = new Vector3(0, 0, 30);
        // A second is time enough for the halves to finish swinging, with the car well beyond the
        // arch, where it must not count as crossing again.
        f.World.RunSeconds(1f);
        Assert.Equal(1, _crossed);
        // Both free ends have swung forward, away from the car.
        Assert.True(Vector3.Transform(Vector3.UnitX, _left.LocalRotation).Z > 0.9f);
        // The halves mirror each other: the left one's free end is at +X and the right one's at
        // -X. A Z above 0.9 means a swing of more than about 64 degrees.
        Assert.True(Vector3.Transform(-Vector3.UnitX, _right.LocalRotation).Z > 0.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the level goes down in the middle of the beat
    public void Crossing_slows_the_steps_time_for_a_beat_eased_in_and_out_then_back_to_the_whole_step(bool leaveMidway)
    {
        var settings = new FinishSettings { SlowMotionScale = 0.4f, SlowMotionSteps = 8 };
        // Put among the services before the crossing, so that the finish line finds these values
        // instead of its defaults.
        f.World.Services.Set(settings);
        const float step = 1 / 60f;
        _car.Position = new Vector3(0, 0, 20);
        f.World.Step(step);
        // The step in which the crossing happens still runs at full length, and the slowing starts
        // with the next one.
        Assert.Equal(step, f.World.Time.Delta);
        long crossing = f.World.Time.Ticks;
        var deltas = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Switched off before the fifth step, which must then already run at full length: the
            // arch has to hand back the world's time scale when it is disabled.
            if (leaveMidway && i == 4) _line.Object.SetActive(false);
            f.World.Step(step);
            deltas.Add(f.World.Time.Delta / step);
        }
        // Eased in, held, eased out, then a step of what is left to whole steps: 4.4 steps' time, 0.6 more.
        float[] beat = { 0.7f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.7f, 1f, 0.6f, 1f, 1f, 1f };
        // The first eight shares add up to 0.7 + 5 × 0.4 + 0.7 + 1 = 4.4, and the 0.6 brings them
        // to 5 whole steps. When the arch leaves midway, the first four shares still hold and the
        // rest are 1.
        for (int i = 0; i < beat.Length; i++)
            Assert.Equal(leaveMidway && i >= 4 ? 1f : beat[i], deltas[i], 4);
        Assert.Equal(1f, f.World.Time.Scale);
        // Compared in whole ticks, so no rounding can hide a leftover fraction. An interrupted
        // beat is exempt, because its slowed steps add up to only 0.7 + 3 × 0.4 = 1.9.
        if (!leaveMidway) Assert.Equal(0, (f.World.Time.Ticks - crossing) % Brightmoor.Platform.Timing.GameTime.ToTicks(step));
    }
}

public sealed class HitReactionTests : IDisposable
{
    readonly EffectWorld f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_hit_target_glows_and_squashes_for_a_moment_and_comes_back_to_rest()
    {
        var root = f.World.Spawn(TargetModels.Build(Upgradeable.UpgradeableType.Person, 2, 0, 0, 0));
        var target = root.GetComponent<Upgradeable>()!;
        target.InitUpgradeable();
        // One step before anything is measured lets the components start, so the values read below
        // are those at rest.
        f.World.Step(1 / 60f);
        var look = target.m_upgrades[0].m_meshTransform;
        var reaction = look.GetComponent<HitReaction>()!;
        var model = reaction.Model;
        var rest = model.LocalScale;
        // Copied into an array at once. A lazy query would read the glow again at the end and
        // compare it with itself.
        var restGlow = reaction.Parts.Select(p => p.Material.Emission).ToArray();

        target.IncreaseValue(1);
        f.World.Step(1 / 60f);
        Assert.True(model.LocalScale.Y < rest.Y && model.LocalScale.X > rest.X, "a hit squashes the model down and out");
        // A minimum, not an exact value, since the glow may already be fading one frame after the
        // hit.
        Assert.All(reaction.Parts, p => Assert.True(p.Material.Emission >= 0.3f));

        f.World.RunSeconds(1f);
        // Exact equality: the reaction has to put the stored rest values back, because a small
        // remainder would add up over many hits.
        Assert.Equal(rest, model.LocalScale);
        Assert.Equal(restGlow, reaction.Parts.Select(p => p.Material.Emission).ToArray());
    }

    [Fact]
    public void Reduced_flashing_softens_the_hit_glow_the_upgrade_burst_and_the_muzzle_flash_from_the_next_one_on()
    {
        var settings = new Brightmoor.Game.Preferences.PlayerSettings();
        // The settings object stays shared with the test, so changing its flag later reaches the
        // effects without registering it again.
        f.World.Services.Set(settings);
        var root = f.World.Spawn(TargetModels.Build(Upgradeable.UpgradeableType.Person, 2, 0, 0, 0));
        var target = root.GetComponent<Upgradeable>()!;
        target.InitUpgradeable();
        // The muzzle flash is put together by hand: the tint gives the particles their colour from
        // its source, and MuzzleFlash plays them when a volley is fired.
        var muzzle = f.World.CreateObject("Muzzle Flash");
        var flash = muzzle.AddComponent(new Brightmoor.Platform.Effects.ParticleEffect());
        muzzle.AddComponent(new EffectTint { From = EffectTint.Source.MuzzleFlash });
        muzzle.AddComponent(new MuzzleFlash { Flash = flash });
        f.World.Step(1 / 60f);
        var tier = target.m_upgrades[0];
        var reaction = tier.m_meshTransform.GetComponent<HitReaction>()!;

        // The glow's peak a frame after a hit, the burst's and the flash's opacity as they were last played.
        (float glow, float burst, float flash) Played()
        {
            // One hit, one upgrade punch and one volley in the same frame, so that the three
            // effects are measured under the same setting.
            target.IncreaseValue(1);
            tier.DoUpgradePunch();
            // Raises the volley event by type and name, so the world needs no
            // PlayerShootingControl.
            Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnVolleyFired), 1);
            f.World.Step(1 / 60f);
            var seen = (reaction.Parts.Max(p => p.Material.Emission), tier.m_upgradeBurst!.StartColor.A, flash.StartColor.A);
            // Lets the effects die down after reading them, so that the next call starts from
            // rest.
            f.World.RunSeconds(1f);
            return seen;
        }
        var full = Played();
        // Changed in the middle of a level, as from the pause menu: it counts from the next hit and volley.
        settings.ReducedFlashing = true;
        var reduced = Played();
        Assert.Equal(full.glow * HitReaction.ReducedFlashShare, reduced.glow, 3);
        Assert.Equal(full.burst * HitReaction.ReducedFlashShare, reduced.burst, 3);
        Assert.Equal(full.flash * HitReaction.ReducedFlashShare, reduced.flash, 3);
        settings.ReducedFlashing = false;
        // Returning to exactly the first values shows that the share is applied to the full colour
        // each time and not to one already softened.
        Assert.Equal(full, Played());
    }

    [Fact]
    public void A_targets_panel_shows_only_while_the_player_is_near()
    {
        var root = f.World.Spawn(TargetModels.Build(Upgradeable.UpgradeableType.Car, 3, 0, 0, 0));
        var group = root.GetComponentInChildren<PanelRange>()!.Group;
        var player = f.World.CreateObject("Player");
        // The panel's distance is measured to this body, which the manager holds as its target, so
        // moving it is enough and the player object stays where it is.
        var body = new SceneObject("Body", player);
        var manager = player.AddComponent(new PlayerManager { m_playerTargetTrasnform = body });
        float range = new EffectSettings().PanelRange;

        // Twice the range hides the panel and half of it shows it fully. At 1.05 times the range
        // it is about half faded, so the fade lies just outside the range and is no sudden switch.
        foreach (var (distance, alpha) in new[] { (range * 2, 0f), (range * 1.05f, 0.5f), (range * 0.5f, 1f) })
        {
            body.Position = root.Position - new Vector3(0, 0, distance);
            f.World.Step(1 / 60f);
            Assert.Equal(alpha, group.Alpha, 1);
        }
    }
}

public sealed class InGameFeedbackTests : IDisposable
{
    readonly InGameUiFixture f = new();

    /// <summary>
    /// One step before each test lets the interface's components start, so they are listening when
    /// an event is raised.
    /// </summary>
    public InGameFeedbackTests() => f.World.Step(1 / 60f);

    public void Dispose() => f.Dispose();

    InGameFeedback Feedback => f.Model.parentDisplay.GetComponent<InGameFeedback>()!;

    /// <summary>
    /// The sign of the amount decides both the plus or minus and the good or bad colour. A gun
    /// colour is the exception in its text: 2 is shown as a name, SKY, and not as +2.
    /// </summary>
    [Theory]
    [InlineData(Gate.PlayerModifier.Rate, 1, "RATE", "+1", true)]
    [InlineData(Gate.PlayerModifier.Power, -3, "POWER", "-3", false)]
    [InlineData(Gate.PlayerModifier.GunColor, 2, "COLOUR", "SKY", true)]
    public void A_gate_stamps_its_quality_and_effect_then_the_stamp_goes(Gate.PlayerModifier mode, int amount, string title, string value, bool good)
    {
        var stamp = Feedback.Stamps[0];
        Gate_(mode, amount);
        f.World.RunSeconds(0.3f);
        Assert.True(stamp.Root.ActiveInHierarchy);
        Assert.Equal(title, stamp.Title.Text);
        Assert.Equal(value, stamp.Value.Text);
        var settings = new EffectSettings();
        Assert.Equal(good ? settings.GoodStampColor : settings.BadStampColor, stamp.Value.Color);
        // With the 0.3 seconds already run, this goes safely past the stamp's full duration.
        f.World.RunSeconds(settings.StampDuration);
        Assert.False(stamp.Root.ActiveSelf);
    }

    /// <summary>
    /// Stands in for a player driving through a gate: the feedback listens to the event, so neither
    /// a gate nor a PlayerManager has to be built.
    /// </summary>
    static void Gate_(Gate.PlayerModifier mode, int amount) =>
        Channel.Raise(typeof(PlayerManager), nameof(PlayerManager.OnGateApplied), mode, amount);

    [Fact]
    public void A_pair_of_gates_driven_through_together_stamps_both_and_the_next_gate_starts_afresh()
    {
        var stamps = Feedback.Stamps;
        Gate_(Gate.PlayerModifier.Rate, 1);
        f.World.Step(1 / 60f);
        // A single frame after the first gate, so the two count as one pair and the second takes
        // the next slot instead of replacing the first.
        Gate_(Gate.PlayerModifier.Power, -1);
        f.World.Step(1 / 60f);
        Assert.Equal(new[] { "RATE", "POWER" }, stamps.Select(s => s.Title.Text));
        Assert.All(stamps, s => Assert.True(s.Root.ActiveSelf));

        // After 0.6 seconds the pair is over. The new gate takes the first slot again and has to
        // clear the second, or POWER would linger beside RANGE.
        f.World.RunSeconds(0.6f);
        Gate_(Gate.PlayerModifier.Range, 2);
        f.World.Step(1 / 60f);
        Assert.Equal("RANGE", stamps[0].Title.Text);
        Assert.False(stamps[1].Root.ActiveSelf);
    }

    [Fact]
    public void A_gain_flies_a_coin_into_the_money_pill_which_swells_as_it_lands_and_a_spent_bill_does_not()
    {
        var fb = Feedback;
        // An update of the amount and an addition of zero both have to leave the pill untouched,
        // in contrast to the gain of 10 further down.
        InGameUiFixture.AmmoUpdate(99, 100);
        InGameUiFixture.AmmoAdd(-1 + 1); // nothing
        f.World.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, fb.Pill.LocalScale);

        InGameUiFixture.AmmoAdd(10);
        f.World.Step(1 / 60f);
        // The gain of 10 launches one coin, not ten. The coins are kept and switched on and off,
        // so an active one is a coin in flight.
        var coin = Assert.Single(fb.Coins, c => c.Object.ActiveSelf);
        var start = coin.AnchoredPosition;
        float flight = new EffectSettings().CoinFlightTime;
        f.World.RunSeconds(flight * 0.5f);
        // Halfway through, the coin need only be nearer to the icon than at its start, which
        // leaves the shape of its path open.
        Assert.True(Vector2.Distance(coin.AnchoredPosition, fb.CoinIcon.CanvasPivotPoint) < Vector2.Distance(start, fb.CoinIcon.CanvasPivotPoint));
        // The extra 0.05 seconds covers rounding to whole frames, yet is short enough to catch the
        // pill while it is still swollen.
        f.World.RunSeconds(flight * 0.5f + 0.05f);
        Assert.False(coin.Object.ActiveSelf);
        Assert.True(fb.Pill.LocalScale.X > 1.01f, "the pill swells as the coin lands");
        f.World.RunSeconds(1f);
        Assert.Equal(Vector3.One, fb.Pill.LocalScale);
    }

    [Fact]
    public void Crossing_the_finish_stamps_FINISH()
    {
        // The event alone is enough here, with no arch or car in the world.
        Channel.Raise(typeof(FinishLine), nameof(FinishLine.OnCrossed));
        f.World.Step(1 / 60f);
        Assert.Equal("FINISH", Feedback.Stamps[0].Value.Text);
        Assert.True(Feedback.Stamps[0].Root.ActiveInHierarchy);
    }
}

public sealed class ThiefSlotTests : IDisposable
{
    readonly EffectWorld f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_thief_caught_up_with_the_car_is_drawn_in_a_slot_at_its_side_while_the_thief_itself_stays_put()
    {
        var car = f.World.CreateObject("Car");
        var follower = car.AddComponent(new Brightmoor.Platform.Splines.SplineFollower());
        // One key with no offset keeps the car on its road's centre line.
        follower.OffsetKeys.Add(new Brightmoor.Platform.Splines.SplineOffsetKey(Vector2.Zero));
        var player = f.World.CreateObject("Player");
        var body = new SceneObject("Body", car);
        // The player's manager ties the parts together: it refers to the car's control, which
        // holds the road follower, and to the body inside the car.
        player.AddComponent(new PlayerManager { m_carControl = car.AddComponent(new PlayerCarControl { m_roadFollower = follower }), m_playerTargetTrasnform = body });
        var thief = f.World.Spawn(ThiefModels.Build());
        // The holder carries the visible figure, so it can be moved aside while the thief's root
        // keeps the position the chase gives it.
        var holder = thief.Find("Holder")!;

        thief.Position = new Vector3(-6, 0, 0);
        f.World.Step(1 / 60f);
        // Six units to the left is clear of the car, so the figure stands exactly where the thief
        // is.
        Assert.Equal(thief.Position, holder.Position);

        // Inside the car: the thief stays where the chase took it, its figure at the car's left side.
        thief.Position = new Vector3(-0.3f, 0, 0.2f);
        f.World.Step(1 / 60f);
        Assert.Equal(new Vector3(-0.3f, 0, 0.2f), thief.Position);
        // The thief is 0.3 left of the car's centre, so the figure goes to the left, more than 1.3
        // out, and is raised by 0.35.
        Assert.True(holder.Position.X < -1.3f, $"the figure stands at {holder.Position}");
        Assert.Equal(0.35f, holder.Position.Y, 2);

        thief.Position = new Vector3(6, 0, 0);
        f.World.Step(1 / 60f);
        // Away from the car again, the offset has to be exactly zero after one step, with no part
        // of the slot left over.
        Assert.Equal(Vector3.Zero, holder.LocalPosition);
    }
}
