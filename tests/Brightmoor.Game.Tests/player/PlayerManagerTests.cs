/*
 * Checks how a level ends: defeat when the money is emptied on the road, the end scene's verdict
 * against the money target, and the rule that the outcome is announced once. PlayerManagerFixture
 * adds a manager, a level manager and a score counter to a RigFixture and records the manager's
 * static channels. Tests change the ammunition or the car's speed, run the world for a while, and
 * compare the recorded outcomes. The end scene is not played; its finish channel is raised by
 * reflection. The score counter slot is static too, so Dispose has to put the earlier value back.
 */
using System.Numerics;
using System.Reflection;
using Brightmoor.Game.Content;
using Brightmoor.Platform;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The player rig with its manager wired as a level wires it (gate detector on the car, gate bursts,
/// the defeat camera), a level manager with a money target, and the manager's outcome channels recorded.
/// </summary>
sealed class PlayerManagerFixture : IDisposable
{
    public readonly RigFixture Rig;
    public readonly PlayerManager Manager;
    public readonly LevelManager Level;
    public readonly List<(bool win, double time)> Finishes = new();
    public readonly List<int> StartAmmoAtReachEnd = new();
    public readonly List<(Gate.PlayerModifier mode, int amount)> GatesApplied = new();
    /// <summary>
    /// Read by the initializer, before the constructor puts its own counter into the static slot,
    /// so that Dispose can restore it.
    /// </summary>
    readonly ScoreCounter? _savedScore = EndSceneStackMaker.ScoreCounterInstance;
    public readonly ScoreCounter Score = new();

    public World World => Rig.World;
    public PlayerShootingControl Shooting => Rig.Shooting;

    /// <summary>
    /// The rig starts with 100 units, so the default target of 150 is not met unless a test adds
    /// money.
    /// </summary>
    public PlayerManagerFixture(int targetMoney = 150)
    {
        Rig = new RigFixture();
        EndSceneStackMaker.ScoreCounterInstance = Score;
        var scene = World.Scenes.ActiveScene!;
        Level = scene.Create("Level").AddComponent(new LevelManager { TargetMoney = targetMoney });
        var parts = Rig.Rig;
        Manager = scene.Create("Player Manager").AddComponent(new PlayerManager
        {
            m_carControl = parts.CarControl,
            m_playerShootingControl = parts.Shooting,
            m_playerCollider = parts.Collider,
            m_playerTargetTrasnform = parts.Body,
            m_noAmmoCam = parts.NoAmmoCamera,
            m_animator = parts.RiderAnimator,
            m_gateEnterGoodVFX = parts.GateGoodEffect,
            m_gateEnterBadVFX = parts.GateBadEffect,
        });
        // Stands in for the level's own wiring from the road's end to the manager. It needs no
        // unsubscribing, because the follower belongs to this rig and goes with it.
        parts.Follower.EndReached += _ => Manager.OnReachLevelEnd();
        PlayerManager.OnLevelFinish += OnFinish;
        PlayerManager.OnPlayerReachEnd += OnReachEnd;
        PlayerManager.OnGateApplied += OnGate;
    }

    void OnGate(Gate.PlayerModifier mode, int amount) => GatesApplied.Add((mode, amount));

    void OnFinish(bool win) => Finishes.Add((win, World.Time.Now));
    /// <summary>
    /// Reads the score at the moment of the announcement. A manager that recorded the ammunition
    /// after raising the event would leave the wrong number here.
    /// </summary>
    void OnReachEnd() => StartAmmoAtReachEnd.Add(Score.StartAmmo);

    /// <summary>A gate standing across the road at <paramref name="z"/>.</summary>
    public Gate GateAt(float z, Gate.PlayerModifier mode, int amount)
    {
        var root = GateModels.Build(mode, amount, 8f);
        root.LocalPosition = new Vector3(0, 0, z);
        World.Spawn(root);
        return root.GetComponent<Gate>()!;
    }

    /// <summary>The gun's qualities as one comparable value.</summary>
    public (float rate, float range, int multi, int power, int colour) Gun =>
        (Shooting.FireRate, Shooting.FireRange, Shooting.MultiShotState, Shooting.FirePower, Shooting.CurrentGunColor);

    /// <summary>Raises a static channel of <paramref name="owner"/> as its owner would.</summary>
    public static void Raise(Type owner, string channel) =>
        (owner.GetField(channel, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null) as Action)?.Invoke();

    public void Dispose()
    {
        // Unsubscribing comes before the rig is disposed, so nothing raised during the world's
        // shutdown reaches the lists.
        PlayerManager.OnLevelFinish -= OnFinish;
        PlayerManager.OnPlayerReachEnd -= OnReachEnd;
        PlayerManager.OnGateApplied -= OnGate;
        EndSceneStackMaker.ScoreCounterInstance = _savedScore;
        Rig.Dispose();
    }
}

public sealed class PlayerManagerTests : IDisposable
{
    readonly PlayerManagerFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_theft_that_empties_the_money_stops_the_player_shows_the_defeat_camera_and_loses_2_5_s_later()
    {
        var brain = f.Rig.Rig.Cameras.Brain;
        // A moving car makes the zero speed checked below meaningful.
        f.Rig.Rig.Follower.FollowSpeed = 4;
        double start = f.World.Time.Now;
        f.Shooting.ReduceAmmo(100);

        // No frame has run yet: the stop, the hidden cross-hair and the camera priority all happen
        // inside the ReduceAmmo call. The camera brain only switches during the next frame.
        Assert.Equal(0, f.Rig.Rig.Follower.FollowSpeed);
        Assert.False(f.Rig.Rig.CrossHairCanvas.Object.ActiveSelf);
        Assert.Equal(PlayerManager.NoAmmoCamPriority, f.Manager.m_noAmmoCam!.Priority);
        f.World.Step(1 / 60f);
        Assert.Same(f.Manager.m_noAmmoCam, brain.ActiveCamera);

        var animator = f.Manager.m_animator!;
        // With the single frame above, about 0.47 seconds have passed, just short of the half
        // second; the next 0.1 carries it past.
        f.World.RunSeconds(0.45f);
        Assert.True(animator.IsInState("idle"));
        f.World.RunSeconds(0.1f);
        Assert.True(animator.IsInState(PlayerManager.DefeatTrigger)); // the rider slumps half a second in

        // This brings the total to about 2.42 seconds, still before the finish, and the 0.2 after
        // it to about 2.62.
        f.World.RunSeconds(1.85f);
        Assert.Empty(f.Finishes);
        f.World.RunSeconds(0.2f);
        var (win, time) = Assert.Single(f.Finishes);
        Assert.False(win);
        // Allows a millisecond of rounding below 2.5 seconds and two frames above it.
        Assert.InRange(time - start, 2.5f - 1e-3f, 2.5f + 2 / 60f);
    }

    [Fact]
    public void A_level_finishes_once_whatever_empties_or_ends_it_afterwards()
    {
        f.Shooting.ReduceAmmo(100);
        f.World.RunSeconds(1f);
        // Emptied again 1 second into the 2.5 second wait. This raises the empty notice once more
        // but must not start a second countdown.
        f.Shooting.ReduceAmmo(5);
        f.World.RunSeconds(3f);
        // Raise looks up the event's private backing field by name, so renaming the event makes
        // the lookup return null and the call throw. With no subscribers it does nothing.
        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneFinish");
        Assert.Equal(new[] { false }, f.Finishes.Select(x => x.win));
    }

    [Fact]
    public void Past_the_road_s_end_an_emptied_money_is_no_defeat_and_the_end_scene_reports_once()
    {
        // A target of 0 lets the end scene still count as a win after the money has been emptied.
        f.Level.TargetMoney = 0;
        // The road is 200 long, so at this speed the car reaches its end within the 3 seconds.
        f.Rig.Rig.Follower.FollowSpeed = 100;
        f.World.RunSeconds(3f);
        Assert.Single(f.StartAmmoAtReachEnd);

        f.Shooting.ReduceAmmo(100);
        // Longer than the 2.5 second defeat delay, so a countdown started by mistake would show up
        // in Finishes.
        f.World.RunSeconds(3f);
        Assert.Empty(f.Finishes);
        Assert.NotEqual(PlayerManager.NoAmmoCamPriority, f.Manager.m_noAmmoCam!.Priority);
        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneFinish");
        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneFinish");
        Assert.Equal(new[] { true }, f.Finishes.Select(x => x.win));
    }

    [Theory]
    [InlineData(150, 150, true)]
    [InlineData(150, 149, false)]
    [InlineData(0, 0, true)]
    public void The_end_scene_finish_records_the_final_money_and_wins_from_exactly_the_target(int target, int ammo, bool win)
    {
        f.Level.TargetMoney = target;
        // Moves the count from 100 to the wanted value, for example by +49 for 149. ReduceAmmo is
        // no substitute, since ending at 0 there raises the empty notice and starts the defeat.
        f.Shooting.AddAmmo(ammo - f.Shooting.CurrentAmmo);

        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneFinish");

        Assert.Equal(win, f.Manager.IsPlayerWin);
        Assert.Equal(win, Assert.Single(f.Finishes).win);
        Assert.Equal(ammo, f.Score.FinalMoney);
    }

    [Fact]
    public void A_disabled_manager_hears_neither_the_end_scene_nor_the_empty_ammunition_nor_gates()
    {
        f.Manager.Enabled = false;
        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneFinish");
        f.Shooting.ReduceAmmo(100);
        f.GateAt(6, Gate.PlayerModifier.Power, 3);
        f.Rig.Rig.Follower.FollowSpeed = 12;
        // At speed 12 the car covers about 42, well past the gate at 6, and the time also exceeds
        // the defeat delay. The fire power staying at 1 shows that the gate was not applied.
        f.World.RunSeconds(3.5f);

        Assert.Empty(f.Finishes);
        Assert.Equal(1, f.Shooting.FirePower);
        Assert.True(f.Rig.Rig.Follower.FollowSpeed > 0);
    }

    [Fact]
    public void Reaching_the_road_s_end_stops_the_car_hides_the_aim_and_records_the_ammunition_before_announcing()
    {
        f.Shooting.AddAmmo(42);
        f.Rig.Rig.Follower.FollowSpeed = 100;
        f.World.RunSeconds(3f);

        // 100 starting units plus the 42 added.
        Assert.Equal(new[] { 142 }, f.StartAmmoAtReachEnd);
        Assert.Equal(0, f.Rig.Rig.Follower.FollowSpeed);
        Assert.False(f.Rig.Rig.CrossHairCanvas.Object.ActiveSelf);
        // Reaching the end only announces the arrival; the outcome waits for the end scene to
        // finish.
        Assert.Empty(f.Finishes);
    }

    [Fact]
    public void A_second_player_manager_removes_itself_and_the_slot_keeps_the_first()
    {
        var second = f.World.CreateObject("Second Player");
        second.AddComponent(new PlayerManager { m_carControl = f.Rig.Rig.CarControl, m_playerShootingControl = f.Shooting });
        // The duplicate is gone as soon as AddComponent returns, without a frame, so it cannot
        // take over the static slot or answer the channels beside the first.
        Assert.False(second.IsAlive);
        Assert.Same(f.Manager, PlayerManager.instance);
    }
}
