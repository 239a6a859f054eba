/*
 * Checks the dressed characters: clothes swapped by accessory unlocks, the reaction at the road
 * end, idle phases, the half-turn of a group, and the shipped casts. CharacterRig spawns one
 * character in its own world and raises the unlock and road-end events directly, so no accessory
 * or ride is needed. Those events are static and reach whichever characters are listening at that
 * moment. The later tests go wider: one runs a real game session from level start to reaction, the
 * other loads the shipped level and settings files and checks that characters and accessories fit
 * each other.
 */
using System.Numerics;
using System.Reflection;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Physics;
using AccessoryType = UpgradeableAccesory.UpgradeAccesoryType;

namespace Brightmoor.Game.Tests;

/// <summary>The shipped girl (or boy) standing in a world of its own, with the two channels it hears raised as their owners raise them.</summary>
sealed class CharacterRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 9);
    public readonly SceneObject Root;
    public readonly CharacterClothing Clothing;
    public readonly LogTap Log = new();

    /// <summary>
    /// The character is built, spawned and given one frame, so its components have started before a
    /// test raises an event.
    /// </summary>
    public CharacterRig(bool girl = true)
    {
        Root = Characters.BuildCharacter(girl);
        World.Spawn(Root);
        Clothing = Root.GetComponent<CharacterClothing>()!;
        World.Step(Dt);
    }

    public Animator Animator => Clothing.m_animator;

    /// <summary>
    /// Takes the first entry of the type and throws if the character has none, so ask only for
    /// types this character can wear.
    /// </summary>
    public CharacterClothing.AccessoryUnlock Entry(AccessoryType t) => Clothing.m_clothingUnlocks.First(e => e.accessoryType == t);

    /// <summary>
    /// An event can be raised only by its own class, so this reads the private static field of the
    /// same name that holds its listeners. The field is null when nobody listens, and then nothing
    /// is called. Giving the event custom accessors would remove that field and make the lookup
    /// fail.
    /// </summary>
    public static void Unlock(AccessoryType t) =>
        (typeof(UpgradeableAccesory).GetField(nameof(UpgradeableAccesory.OnUpgradeUnlock), BindingFlags.Static | BindingFlags.NonPublic)!
            .GetValue(null) as Action<AccessoryType>)?.Invoke(t);

    public static void ReachEnd() => PlayerManagerFixture.Raise(typeof(PlayerManager), nameof(PlayerManager.OnPlayerReachEnd));

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class CharacterTests
{
    /// <summary>
    /// The reaction depends on distinct items the girl can wear, and two are enough to win. The
    /// same sunglasses twice count as one, and of two boy items plus the red dress only the dress
    /// counts, so both cases fail.
    /// </summary>
    [Theory]
    [InlineData(new AccessoryType[0], "fail")]
    [InlineData(new[] { AccessoryType.GirlNecklace }, "fail")]
    [InlineData(new[] { AccessoryType.GirlNecklace, AccessoryType.GirlRedShoes }, "win")]
    [InlineData(new[] { AccessoryType.GirlSunglasses, AccessoryType.GirlSunglasses }, "fail")]
    [InlineData(new[] { AccessoryType.BoyShoes, AccessoryType.BoySunglasses, AccessoryType.GirlRedDress }, "fail")]
    [InlineData(new[] { AccessoryType.GirlNecklace, AccessoryType.GirlRedDress, AccessoryType.GirlSunglasses, AccessoryType.GirlRedShoes }, "win")]
    public void At_the_road_end_the_focus_camera_takes_over_and_the_reaction_follows_the_worn_count(AccessoryType[] unlocked, string reaction)
    {
        using var rig = new CharacterRig();
        foreach (var t in unlocked) CharacterRig.Unlock(t);
        Assert.Equal(0, rig.Clothing.m_womanFocusCam.Priority);

        CharacterRig.ReachEnd();
        Assert.Equal(CharacterClothing.FocusCamPriority, rig.Clothing.m_womanFocusCam.Priority);
        // The two waits bracket the delay: still idle at 1.9 seconds after the road end, reacting
        // by 2.1 seconds.
        rig.World.RunSeconds(1.9f);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        rig.World.RunSeconds(0.2f);
        Assert.Equal(reaction, rig.Animator.CurrentStateName);
        // One reaction only: the other trigger is never set.
        Assert.False(rig.Animator.IsTriggerSet(reaction == "win" ? "fail" : "win"));
    }

    [Theory]
    [InlineData(AccessoryType.GirlRedShoes, 1f)]
    [InlineData(AccessoryType.GirlNecklace, 0f)]
    [InlineData(AccessoryType.GirlRedDress, 0f)]
    [InlineData(AccessoryType.GirlSunglasses, 0f)]
    public void An_unlock_swaps_the_default_for_the_worn_item_and_only_red_shoes_turn_layer_one_on(AccessoryType type, float layerWeight)
    {
        using var rig = new CharacterRig();
        var entry = rig.Entry(type);
        Assert.Equal(0f, rig.Animator.GetLayerWeight(CharacterClothing.ShoesLayer));
        Assert.False(entry.unlockObject.ActiveSelf);
        // Some entries may have no default item. The fallback is true here and false after the
        // unlock, so a missing default passes both checks.
        Assert.True(entry.defaultObject?.ActiveSelf ?? true);
        // ToList reads the states now; a lazy query would be evaluated only at the comparison,
        // after the unlock, and would always match.
        var othersBefore = rig.Clothing.m_clothingUnlocks.Where(e => e != entry).Select(e => (e.defaultObject?.ActiveSelf, e.unlockObject.ActiveSelf)).ToList();

        CharacterRig.Unlock(type);
        Assert.True(entry.unlockObject.ActiveSelf);
        Assert.False(entry.defaultObject?.ActiveSelf ?? false);
        Assert.Equal(layerWeight, rig.Animator.GetLayerWeight(CharacterClothing.ShoesLayer));
        Assert.Equal(othersBefore, rig.Clothing.m_clothingUnlocks.Where(e => e != entry).Select(e => (e.defaultObject?.ActiveSelf, e.unlockObject.ActiveSelf)).ToList());
    }

    [Fact]
    public void A_switched_off_character_ignores_unlocks_and_the_road_end()
    {
        using var rig = new CharacterRig();
        // The character has already run a frame, so it is the switching off, and not a missing
        // start, that makes it deaf to both events.
        rig.Root.SetActive(false);
        CharacterRig.Unlock(AccessoryType.GirlNecklace);
        CharacterRig.ReachEnd();
        Assert.False(rig.Entry(AccessoryType.GirlNecklace).unlockObject.ActiveSelf);
        Assert.Equal(0, rig.Clothing.m_womanFocusCam.Priority);
    }

    [Fact]
    public void Characters_take_an_idle_phase_of_their_own_at_the_end_of_their_first_frame()
    {
        using var rig = new CharacterRig();
        var second = Characters.BuildCharacter(girl: false);
        var secondAnimator = second.GetComponent<Animator>()!;
        rig.World.Spawn(second);
        // Starts at a value no phase can have, so the check for 0 below also proves that the probe
        // ran.
        float seenInFrame = -1;
        // The probe reads the parameter in the late part of the frame. Finding 0 there and a phase
        // once the step has returned shows that the offset is written after the late callbacks.
        second.AddComponent(new LateProbe(() => seenInFrame = secondAnimator.GetFloat(AnimatorOffsetter.IdleOffsetParameter)));
        rig.World.Step(CharacterRig.Dt);

        Assert.Equal(0f, seenInFrame); // still unset during its first frame
        float a = rig.Animator.GetFloat(AnimatorOffsetter.IdleOffsetParameter);
        float b = secondAnimator.GetFloat(AnimatorOffsetter.IdleOffsetParameter);
        Assert.InRange(a, 0f, 1f);
        Assert.InRange(b, 0f, 1f);
        Assert.NotEqual(a, b);
        Assert.Equal(AnimatorOffsetter.IdleOffsetParameter, rig.Animator.FindState("idle")!.PhaseParameter);
    }

    sealed class LateProbe(Action read) : Component
    {
        protected override void OnLateFrame() => read();
    }

    /// <summary>
    /// Half a turn is added to the yaw alone: 30 becomes 210 and -90 becomes 90, while A keeps its
    /// pitch of 10 and roll of 5. The hat's local rotation must stay at 15, since it already turns
    /// with its parent and a turn of its own would cancel that.
    /// </summary>
    [Fact]
    public void Rotating_all_persons_turns_each_direct_child_half_round_and_keeps_its_tilt()
    {
        using var world = new World();
        var group = world.CreateObject("Persons");
        var rotate = group.AddComponent<RotateAllPersons>();
        var a = new SceneObject("A", group) { LocalRotation = Rot.Euler(10, 30, 5) };
        var b = new SceneObject("B", group) { LocalRotation = Rot.Euler(0, -90, 0) };
        var grandchild = new SceneObject("Hat", a) { LocalRotation = Rot.Euler(0, 15, 0) };

        rotate.RotateAllItems();
        AssertSameTurn(Rot.Euler(10, 210, 5), a.LocalRotation);
        AssertSameTurn(Rot.Euler(0, 90, 0), b.LocalRotation);
        AssertSameTurn(Rot.Euler(0, 15, 0), grandchild.LocalRotation);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped before comparing.
    /// </summary>
    static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    [Fact]
    public void In_the_second_level_paid_accessories_dress_the_girl_who_cheers_at_the_road_end()
    {
        using var log = new LogTap();
        // Level counts from zero, so 1 is the second level.
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Idle, Seed = 3, Level = 1 });
        bool started = false;
        void OnStart() => started = true;
        GameManager.OnLevelStart += OnStart;
        try
        {
            // Waits at most 600 frames, ten seconds of game time, for the level to start; the
            // assertion after the loop tells a start from running out of time.
            for (int i = 0; i < 600 && !started; i++) session.Step(CharacterRig.Dt);
            Assert.True(started);
            var accessories = session.World.FindAll<UpgradeableAccesory>();
            // Prepared by the level manager at the level load.
            int price = GameManager.instance.gameSettings.accessorySettings.UnlockValue;
            Assert.Equal(Enumerable.Repeat($"0 / {price}", 4), accessories.Select(a => a.m_progressText.Text));
            // One payment of the full price reaches the unlock value at once, and the static
            // unlock event then dresses the girl.
            foreach (var a in accessories) a.IncreaseValue(a.m_unlockValue); // paid in full, as bills would
            session.Step(CharacterRig.Dt);

            // The ride itself is the ride tests' business; here the car arrives at once.
            PlayerManager.instance!.OnReachLevelEnd();
            var girl = session.World.Find<CharacterClothing>()!;
            Assert.Equal("Girl", girl.Object.Name);
            Assert.Equal(4, girl.WornCount);
            Assert.Equal(1f, girl.m_animator.GetLayerWeight(CharacterClothing.ShoesLayer));
            Assert.Equal(CharacterClothing.FocusCamPriority, girl.m_womanFocusCam.Priority);
            // 130 frames are about 2.17 seconds, just past the two-second wait before the
            // reaction.
            for (int i = 0; i < 130; i++) session.Step(CharacterRig.Dt);
            Assert.Equal(CharacterClothing.WinTrigger, girl.m_animator.CurrentStateName);
        }
        finally
        {
            // The handler must leave the static event even when an assertion fails, or it would
            // stay attached for later tests.
            GameManager.OnLevelStart -= OnStart;
        }
    }

    [Fact]
    public void Every_shipped_cast_dresses_its_character_and_its_accessories_take_bills()
    {
        using var world = new World();
        int price = SettingsFile.Load(SettingsFile.DefaultPath(GameContent.DefaultContentDir)).accessorySettings.UnlockValue;
        var casts = LevelFiles.LoadAll(LevelFiles.Folder(GameContent.DefaultContentDir)).Where(l => l.Cast.Character != LevelFile.CharacterKind.None).ToList();
        // Without a single cast the loop below would check nothing and still pass.
        Assert.NotEmpty(casts);
        foreach (var level in casts)
        {
            var cast = level.Cast;
            var character = Characters.BuildCharacter(cast.Character == LevelFile.CharacterKind.Girl);
            var clothing = character.GetComponent<CharacterClothing>()!;
            var types = clothing.m_clothingUnlocks.Select(e => e.accessoryType).ToList();
            // Each type may appear once per character, and each accessory on the road needs an
            // entry, or paying for it would change no clothes.
            Assert.Equal(types.Count, types.Distinct().Count());
            Assert.All(cast.Accessories, s => Assert.Contains(s.Type, types));
            // The count needed to win may not exceed the accessories the level offers, or the
            // winning reaction could not be reached.
            Assert.True(clothing.m_winUnlockCount <= cast.Accessories.Count, level.Name);
            Assert.All(clothing.m_clothingUnlocks, e => Assert.False(e.unlockObject.ActiveSelf));

            foreach (var spot in cast.Accessories)
            {
                var root = Characters.BuildAccessory(spot.Type, price);
                world.Spawn(root);
                var accessory = root.GetComponent<UpgradeableAccesory>()!;
                accessory.InitUpgradeable();
                Assert.Equal($"0 / {price}", accessory.m_progressText.Text);
                // A bill pays whatever the collider it meets belongs to.
                var collider = root.GetComponentInChildren<Collider>()!;
                // A bill finds what it pays by walking up from the collider it hits, so the
                // collider must be on the bill layer and have this accessory as its nearest
                // Upgradeable above it.
                Assert.Equal(TargetModels.BillHitLayer, collider.Object.Layer);
                Assert.Same(accessory, collider.Object.GetComponentInParent<Upgradeable>());
                Assert.All(accessory.m_unlockedObjects, o => Assert.False(o.ActiveSelf));
                Assert.All(accessory.m_lockedObjects, o => Assert.True(o.ActiveSelf));
            }
        }
    }
}
