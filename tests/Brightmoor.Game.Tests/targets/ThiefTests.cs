/*
 * Follows a thief through its life: asleep, woken, chasing, grabbing, paid off or giving up,
 * running off and switched off. A fixture builds a small world and steps it by hand at 60 frames a
 * second, so times and distances can be checked closely. Tests usually spawn a thief, raise the
 * level start, which arms it, and then run frames or raise game events directly. Those events are
 * static, so a thief hears only what is raised after it has subscribed, and the fixture must
 * remove its own handler when it is disposed.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Thieves from the shipped builder in a world with a game manager whose bill-hit mask is the
/// targets' layer, a main camera at (0, 1, 0) looking down +Z, the real pools, and a player manager
/// (switched off, so that only its slot is used) whose target point is <see cref="Rider"/>. Records
/// the steals with the number of bursts already shown when each was announced.
/// </summary>
sealed class ThiefWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World = new(seed: 3);
    public readonly LogTap Log = new();
    public readonly SceneObject Rider;
    public readonly List<(int amount, double time, int burstsShown)> Steals = new();
    /// <summary>
    /// Handed to BuildPools for its last two parameters, so those are filled without real content.
    /// </summary>
    readonly Template _unused = new("Unused", () => new SceneObject("Unused"));

    public ThiefWorld()
    {
        // No level scene is built here, so the layer separations are set directly on this world's
        // physics.
        MoneyModels.SeparateBillsFromTargets(World.Physics);
        ThiefModels.SeparateFromBills(World.Physics);
        World.CreateObject("Game Manager").AddComponent(new GameManager
        {
            billHitLayerMask = PhysicsLayers.Bit(TargetModels.BillHitLayer),
            m_gameSettings = new GameSettings(),
        });
        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Position = new Vector3(0, 1, 0);
        var camera = cam.AddComponent(new Camera { FieldOfView = 60 });
        World.CreateObject("Camera Manager").AddComponent(new CameraManager { m_mainCam = camera });
        PoolTemplates.BuildPools(World.Scenes.ActiveScene!, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates,
            _unused, new[] { _unused });

        var player = World.CreateObject("Player");
        Rider = World.CreateObject("Rider", player);
        Rider.Position = new Vector3(0, 1, 0);
        player.AddComponent(new PlayerManager { m_playerTargetTrasnform = Rider, Enabled = false });
        ThiefControl.OnThiefSteal += OnSteal;
        // Gives the managers their first frame before a test adds a thief.
        World.Step(Dt);
    }

    /// <summary>
    /// The burst count is read while the event is being raised, which is what lets a test prove the
    /// order: a burst shown only after the steal would be recorded as 0.
    /// </summary>
    void OnSteal(int amount) => Steals.Add((amount, World.Time.Now, BurstsShown));

    /// <summary>
    /// The active check leaves out bursts that are switched off, so only those on show are counted.
    /// </summary>
    public int BurstsShown => World.FindAll<Brightmoor.Platform.Effects.ParticleEffect>().Count(p => p.Object.Name == "BillExplosion" && p.Object.ActiveInHierarchy);

    /// <summary>A thief at <paramref name="pos"/> facing back down the road, after its first frame.</summary>
    public ThiefControl Thief(Vector3 pos, bool activated = false, float followSpeed = 5f)
    {
        // The place and heading are set before the spawn, so the thief's first frame already sees
        // them. That frame also comes before any StartLevel call a test makes on it.
        var root = ThiefModels.Build(followSpeed, activated);
        root.Position = pos;
        root.Rotation = Rot.Yaw(180);
        World.Spawn(root);
        World.Step(Dt);
        return root.GetComponent<ThiefControl>()!;
    }

    /// <summary>
    /// The animator sits on the mesh child, not on the thief's root object.
    /// </summary>
    public static Animator AnimatorOf(ThiefControl t) => t.m_meshTransform.GetComponent<Animator>()!;

    /// <summary>
    /// Raises the manager's static event by name, as code outside its class cannot invoke it. Spawn
    /// thieves first, because one added later misses the start and keeps its body collider off.
    /// </summary>
    public void StartLevel() => Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));

    /// <summary>How fast the rider moves along its heading, as the car carries it.</summary>
    public float RiderSpeed;

    public void Step()
    {
        // The rider moves before the world steps, so thieves react to this frame's position. At
        // speed 4 that is 4/60, about 0.067, a frame.
        Rider.Position += Rider.Forward * (RiderSpeed * Dt);
        World.Step(Dt);
    }

    public void Run(float seconds)
    {
        // Rounding keeps the frame count right when the float division lands just under a whole
        // number: 0.95 s gives 57 frames and 3.05 s gives 183.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame.
            if (done()) return;
            Step();
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s");
    }

    public void Dispose()
    {
        // The event is static and outlives this world. A handler left on it would keep the fixture
        // alive and record steals from later tests.
        ThiefControl.OnThiefSteal -= OnSteal;
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class ThiefTests : IDisposable
{
    static readonly Vec3Tolerance Near = new(1e-3f);
    /// <summary>
    /// xUnit creates the test class anew for each case, so every case gets its own world and an
    /// empty list of steals.
    /// </summary>
    readonly ThiefWorld f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Distance on the ground only. The rider's target is at height 1 and thieves stand at 0, so a
    /// full 3D distance would overstate the gap.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_start_arms_the_agent_and_the_body_and_a_thief_marked_activated_starts_chasing(bool activated)
    {
        var thief = f.Thief(new Vector3(0, 0, 20), activated, followSpeed: 4.5f);
        // Before the level starts the body cannot be hit, as its collider is still off.
        Assert.False(thief.BodyCollider.Enabled);
        Assert.Equal(0f, thief.m_MoneyImage.FillAmount);

        f.StartLevel();
        Assert.True(thief.BodyCollider.Enabled);
        Assert.Equal(0f, thief.NavAgent.StoppingDistance);
        Assert.Equal(4.5f, thief.NavAgent.Speed);
        f.Run(1f);

        Assert.Equal(activated, thief.NavAgent.HasDestination);
        Assert.Equal(activated, ThiefWorld.AnimatorOf(thief).GetBool(ThiefAnimationControl.ActivatedBool));
        Assert.Equal(activated ? "run" : "idle", ThiefWorld.AnimatorOf(thief).CurrentStateName);
        // Chasing it runs at the player and keeps facing it; idle it stays where it stood.
        if (activated) Assert.InRange(thief.Object.Position.Z, 15.3f, 16f);
        else Assert.Equal(20f, thief.Object.Position.Z);
        // The absolute value is compared because facing straight back may be reported as 180 or as
        // -180.
        if (activated) Assert.Equal(180f, MathF.Abs(Rot.YawOf(thief.Object.Rotation)), 1);
    }

    [Theory]
    [InlineData(ThiefControl.ActivatorTag, true)]
    [InlineData("Untagged", false)]
    [InlineData("Gate", false)]
    public void Only_a_collider_tagged_as_an_activator_entering_the_trigger_wakes_the_thief(string tag, bool wakes)
    {
        var thief = f.Thief(new Vector3(6, 0, 20));
        f.StartLevel();
        var probe = new SceneObject("Probe") { Tag = tag };
        // Starts 14 units to the side and gets a frame there, so that the later move is a real
        // entry into the trigger and not an overlap present from the spawn.
        probe.Position = new Vector3(20, 1, 20);
        probe.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        f.World.Spawn(probe);
        f.World.Step(ThiefWorld.Dt);

        probe.Position = new Vector3(6.8f, 1, 20);
        f.World.Step(ThiefWorld.Dt);
        f.World.Step(ThiefWorld.Dt);

        Assert.Equal(wakes, thief.m_activated);
        Assert.Equal(wakes, thief.NavAgent.HasDestination);
    }

    [Fact]
    public void The_car_breaking_an_alarms_beam_wakes_the_thieves_its_wave_reaches_and_only_those()
    {
        // From the alarm at (0, 0, 10) this thief is about 8.9 away, inside the wave's radius of
        // 12, while the far one is about 20.4 away.
        var near = f.Thief(new Vector3(4, 0, 18));
        var far = f.Thief(new Vector3(4, 0, 30));
        var alarmObj = ThiefModels.BuildActivator(8f, waveRadius: 12f);
        alarmObj.Position = new Vector3(0, 0, 10);
        f.World.Spawn(alarmObj);
        var alarm = alarmObj.GetComponent<PersonActivator>()!;
        f.StartLevel();

        // Something other than the player's car crossing the beam does not set it off.
        var stray = new SceneObject("Stray") { Position = new Vector3(0, 1, 7) };
        stray.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        f.World.Spawn(stray);
        var car = new SceneObject("Car") { Position = new Vector3(0, 0, 4) };
        car.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.9f, 1.6f, 3.8f), Center = new Vector3(0, 0.9f, 0) });
        car.AddComponent<PlayerCollider>();
        f.World.Spawn(car);
        // Thirty moves of 0.2 carry the stray from z 7 to z 13, right across the alarm at z 10.
        for (int i = 0; i < 30; i++)
        {
            stray.Position += new Vector3(0, 0, 0.2f);
            f.World.Step(ThiefWorld.Dt);
        }
        Assert.False(alarm.IsSprung);

        // The car's front starts at 4 + 1.9 = 5.9, so at 0.1 a frame it reaches z 10 after about
        // 41 frames, well inside the limit of 60.
        for (int i = 0; i < 60 && !alarm.IsSprung; i++)
        {
            car.Position += new Vector3(0, 0, 0.1f);
            f.World.Step(ThiefWorld.Dt);
        }
        Assert.True(alarm.IsSprung);
        // The wave needs time to spread, so even the near thief still sleeps on the frame the
        // alarm springs.
        Assert.False(near.m_activated);
        f.Run(1f);

        Assert.True(near.m_activated);
        Assert.False(far.m_activated);
        Assert.False(alarm.Wave.Enabled);
    }

    [Fact]
    public void A_bill_hit_wakes_an_idle_thief_counts_the_hit_and_pushes_it_along_the_players_heading()
    {
        // With a follow speed of 0 the thief cannot walk once woken, so any change of place comes
        // from the push alone.
        var thief = f.Thief(new Vector3(0, 0, 8), followSpeed: 0);
        // The player looks to the right: the push goes that way although the thief is ahead.
        f.Rider.Rotation = Rot.Yaw(90);
        f.StartLevel();
        var bill = VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBill, new Vector3(0.5f, 0, 1), 0f).GetComponent<MoneyBill>()!;

        // Aimed at z 12, beyond the thief at z 8, so the path passes through its body. The
        // collider was switched on by the level start; without that there would be nothing to hit.
        bill.ShootBill(3, 10f, new Vector3(0, 1, 12), 40f, 0.1f, 8);
        // The hit is already listed when the shot is fired, before any frame has run. The thief
        // counts it only when the bill arrives.
        Assert.Same(thief.BodyCollider, Assert.Single(bill.BulletHits));
        f.RunUntil(() => thief.CurrentMoney > 0, 2f, "the hit");

        Assert.True(thief.m_activated);
        Assert.Equal(1, thief.CurrentMoney); // one step a bill, whatever its value
        Assert.Equal(1 / 8f, thief.m_MoneyImage.FillAmount, 5);
        Assert.True(thief.HitTween!.Value.IsAlive);
        f.Run(0.6f);
        // The rider's yaw of 90 degrees faces +X, so the push adds 0.3 to X and leaves Z at 8.
        Assert.Equal(new Vector3(0.3f, 0, 8), thief.Object.Position, Near);
        Assert.Equal(thief.m_meshTransform.LocalScale, new Vector3(1.12f), Near);
    }

    [Fact]
    public void The_eighth_hit_pays_the_thief_off_without_a_punch_then_it_celebrates_runs_off_and_switches_off()
    {
        var thief = f.Thief(new Vector3(3, 0, 5), followSpeed: 0);
        f.StartLevel();
        var rest = thief.m_meshTransform.LocalScale;
        Tween? last = null;
        // Seven hits fill the gauge to 7/8, one short of paying the thief off.
        for (int hit = 1; hit <= 7; hit++)
        {
            thief.HitThief();
            // A hit cuts the running punch short and starts from the rest scale again.
            Assert.Equal(rest, thief.m_meshTransform.LocalScale);
            Assert.NotEqual(last, thief.HitTween);
            Assert.Equal(hit / 8f, thief.m_MoneyImage.FillAmount, 5);
            last = thief.HitTween;
            // Six frames leave the punch half done, so the next hit has a running tween to cut
            // short.
            f.Run(0.1f);
            Assert.NotEqual(rest, thief.m_meshTransform.LocalScale);
            Assert.False(thief.IsRunningAway);
        }

        var beforeLast = thief.Object.Position;
        thief.HitThief();
        // The same handle as after the seventh hit, and no longer alive: the last hit stopped the
        // old punch and started no new one.
        Assert.Equal(last, thief.HitTween);
        Assert.False(last!.Value.IsAlive);
        Assert.Equal(rest, thief.m_meshTransform.LocalScale);
        Assert.Equal(1f, thief.m_MoneyImage.FillAmount, 5);
        Assert.True(thief.IsRunningAway);
        Assert.False(thief.BodyCollider.Enabled);
        Assert.Equal(0f, thief.NavAgent.Speed);
        f.Run(0.6f);
        Assert.Equal("victory", ThiefWorld.AnimatorOf(thief).CurrentStateName);
        // Each hit pushes it along the player's heading (+Z), the last one 0.3 from where it stood.
        var paidAt = thief.Object.Position;
        Assert.Equal(beforeLast + new Vector3(0, 0, 0.3f), paidAt, Near);
        Assert.Equal(3f, paidAt.X, 4);

        // Paid off, it is pushed by nothing: neither bills, nor bumps, nor its own steals.
        thief.HitThief();
        thief.DoKnockBack(1f, 0.2f);
        // The grab moment still announces its 10, as the single steal below shows, but it no
        // longer throws the thief.
        thief.OnGrab();
        f.Run(0.4f);
        Assert.Equal(paidAt, thief.Object.Position, Near);
        Assert.Equal(10, Assert.Single(f.Steals).amount);

        // The canvas is hidden when the run-off begins, so this marks the end of the celebration.
        f.RunUntil(() => !thief.m_uiCanvasObj.ActiveSelf, 2f, "the run-off");
        Assert.False(thief.NavAgent.Avoidance);
        Assert.True(thief.Object.ActiveSelf);
        // The run-off lasts 3 seconds: still active after 2.8, switched off by 3.1.
        f.Run(2.8f);
        Assert.True(thief.Object.ActiveSelf);
        f.Run(0.3f);
        Assert.False(thief.Object.ActiveSelf);
    }

    // Player target at (0, 1, 0); the thief at (x, 0, z); the heading's yaw; where the thief runs to.
    [Theory]
    [InlineData(3f, 5f, 0f, 7.28746f, 2.42752f)]    // ahead on the right: back and to the right
    [InlineData(-3f, 5f, 0f, -7.28746f, 2.42752f)]  // ahead on the left: back and to the left
    [InlineData(0f, 5f, 0f, -5f, 5f)]              // on the player's line: the sign is +1
    [InlineData(5f, 3f, 90f, 2.42752f, 7.28746f)]   // heading +X, the thief to its left
    [InlineData(0f, 0f, 0f, 0f, 0f)]               // on the player's spot: nowhere
    public void The_run_off_goes_sideways_of_the_line_from_the_player_and_backwards_and_ends_switched_off(
        float x, float z, float yaw, float toX, float toZ)
    {
        // The heading decides which side of the player the thief counts as being on, so it must be
        // set before RunToEdge.
        f.Rider.Rotation = Rot.Yaw(yaw);
        var thief = f.Thief(new Vector3(x, 0, z), followSpeed: 2f);
        f.StartLevel();

        thief.RunToEdge();

        // The target lies 5 units from the thief, at right angles to its line from the player. For
        // (3, 5) that line has the direction (0.5145, 0.8575); turned right it is (0.8575,
        // -0.5145), and 5 times that added to (3, 5) gives (7.287, 2.428). With no distance there
        // is no direction, so the thief's own spot is the target.
        Assert.Equal(new Vector3(toX, 0, toZ), thief.NavAgent.Destination, new Vec3Tolerance(1e-4f));
        Assert.Equal(2f, thief.NavAgent.Speed);
        Assert.False(thief.m_uiCanvasObj.ActiveSelf);
        f.Run(3.05f);
        Assert.False(thief.Object.ActiveSelf);
    }

    [Fact]
    public void A_chasing_thief_coming_within_reach_grabs_and_its_grab_moment_steals_after_the_push_and_the_burst()
    {
        // The car drives on towards the thief.
        f.RiderSpeed = 4f;
        var thief = f.Thief(new Vector3(0, 0, 8), activated: true, followSpeed: 5f);
        f.StartLevel();

        // The two close in at 5 + 4 = 9 units a second over a gap of 8, so 3 seconds is ample.
        f.RunUntil(() => f.Steals.Count > 0, 3f, "a steal");
        var (amount, time, bursts) = f.Steals[0];
        Assert.Equal(10, amount);
        Assert.Equal(1, bursts);
        var burst = f.World.FindAll<Brightmoor.Platform.Effects.ParticleEffect>().Single(p => p.Object.Name == "BillExplosion");
        // The tolerance of 0.1 is slightly more than the 0.067 the rider covers in one frame.
        Assert.Equal(f.Rider.Position + new Vector3(0, 0.5f, 0), burst.Object.Position, new Vec3Tolerance(0.1f));
        Assert.InRange(Flat(thief.Object.Position, f.Rider.Position), 0, thief.m_grabReach);

        // Thrown 5 along the player's heading, it must catch up again before its next grab.
        float stolenAt = thief.Object.Position.Z;
        // In these 57 frames the rider advances 3.8 while the thief is thrown 5, so the thief is
        // still ahead and out of reach.
        f.Run(0.95f);
        Assert.Equal(5f, thief.Object.Position.Z - stolenAt, 1);
        Assert.Single(f.Steals);
        f.RunUntil(() => f.Steals.Count > 1, 3f, "a second steal");
        Assert.True(f.Steals[1].time - time > 0.9f, $"the second steal came {f.Steals[1].time - time} s after the first");
    }

    [Theory]
    [InlineData(0f)]    // before any grab
    [InlineData(0.05f)] // with a grab under way: its grab moment takes nothing
    public void Once_the_car_is_at_the_road_s_end_no_thief_takes_anything_and_a_chasing_one_runs_off(float reachEndAfter)
    {
        f.RiderSpeed = 4f;
        var thief = f.Thief(new Vector3(0, 0, 8), activated: true, followSpeed: 5f);
        f.StartLevel();
        // In the second case the thief has been within reach for 3 frames. The empty list confirms
        // that its grab has begun but has not yet taken anything.
        if (reachEndAfter > 0)
        {
            f.RunUntil(() => Flat(thief.Object.Position, f.Rider.Position) <= thief.m_grabReach, 3f, "the thief within reach");
            f.Run(reachEndAfter);
            Assert.Empty(f.Steals);
        }
        // Handlers run inside this call, so the checks below hold without stepping a frame.
        Channel.Raise(typeof(PlayerManager), nameof(PlayerManager.OnPlayerReachEnd));
        f.RiderSpeed = 0f;
        // It gives up instead of crowding the stopped car, and is gone before the end scene shows the rider.
        Assert.True(thief.IsRunningAway);
        Assert.False(thief.BodyCollider.Enabled);
        f.Run(1.5f);
        Assert.True(Flat(thief.Object.Position, f.Rider.Position) > thief.m_grabReach + 2f);
        // With the 1.5 seconds above this makes 4, longer than the 3-second run-off and long
        // enough for a pending grab moment to have passed.
        f.Run(2.5f);
        Assert.Empty(f.Steals);
        Assert.False(thief.Object.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_ammunition_makes_every_chasing_thief_celebrate_while_idle_ones_stay_idle()
    {
        // Starting 30 away, it covers about 2.5 units in the half second before the ammunition
        // runs out, so no grab can interfere.
        var chasing = f.Thief(new Vector3(-4, 0, 30), activated: true);
        var idle = f.Thief(new Vector3(4, 0, 30));
        f.StartLevel();
        f.Run(0.5f);

        Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoEmpty));
        f.Run(0.5f);
        Assert.True(chasing.IsRunningAway);
        Assert.Equal(0f, chasing.NavAgent.Speed);
        Assert.False(chasing.BodyCollider.Enabled);
        Assert.Equal("victory", ThiefWorld.AnimatorOf(chasing).CurrentStateName);
        Assert.False(idle.IsRunningAway);
        Assert.True(idle.BodyCollider.Enabled);
        Assert.Equal("idle", ThiefWorld.AnimatorOf(idle).CurrentStateName);

        // Long enough for the celebration and the 3-second run-off that follows it.
        f.Run(5f);
        Assert.False(chasing.Object.ActiveSelf);
        Assert.True(idle.Object.ActiveSelf);
        Assert.False(idle.m_activated);
    }

    [Fact]
    public void A_thief_leaves_every_channel_when_it_is_switched_off_or_its_level_is_unloaded()
    {
        f.World.Scenes.Define("Level_T", sc =>
        {
            var t = ThiefModels.Build();
            t.Position = new Vector3(0, 0, 10);
            sc.Add(t);
        });
        f.World.Scenes.LoadNow("Level_T");
        // Single works only because the second thief has not been spawned yet.
        var inLevel = f.World.FindAll<ThiefControl>().Single();
        var here = f.Thief(new Vector3(5, 0, 10));
        var channels = new[]
        {
            (typeof(GameManager), nameof(GameManager.OnLevelStart)),
            (typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnAmmoEmpty)),
        };
        foreach (var (owner, name) in channels)
        {
            // Both thieves must be found on the channels first, or their absence at the end would
            // prove nothing.
            Assert.Contains(inLevel, Channel.Targets(owner, name));
            Assert.Contains(here, Channel.Targets(owner, name));
        }

        // One thief leaves by being switched off, the other by having its scene unloaded.
        here.DisableThief();
        f.World.Scenes.Unload("Level_T");
        f.Run(0.2f);

        // Looks for any thief at all, not just these two, so one left behind by either route is
        // caught.
        foreach (var (owner, name) in channels)
            Assert.DoesNotContain(Channel.Targets(owner, name), t => t is ThiefControl);
    }
}
