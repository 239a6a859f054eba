/*
 * Builds a level's dressable character and its accessory stands out of simple meshes, and wires up
 * the components that run them. AddToLevel builds a stand for each accessory of the cast, pins it
 * to the road and adds it to the manager's upgradeables, then builds and pins the character.
 * BuildCharacter makes the body, the hidden worn pieces and the animator; BuildAccessory makes a
 * stand with a locked and an unlocked copy of one item. The accessory type ties the two together,
 * so a new type needs a case in Item and an entry in BuildCharacter.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.UI;
using AccessoryType = UpgradeableAccesory.UpgradeAccesoryType;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The dressable characters and their accessories, built from primitives. A level with a cast has
/// its accessories on stands beside the road and its character waiting beside the road's end, where
/// the player arrives; each accessory shot free shows up on the character.
/// </summary>
public static class Characters
{
    /// <summary>
    /// Set on the character's root, so the measures inside BuildCharacter are unscaled: a shoulder
    /// at 1.4 ends up 1.75 above the ground point.
    /// </summary>
    public const float CharacterScale = 1.25f;
    /// <summary>
    /// Shared by the item, its collider, the sparkles and the panel, which move together when it
    /// changes. The stand's own cylinders have fixed heights and would have to be adjusted by hand.
    /// </summary>
    const float ItemHeight = 2.3f;
    const float PanelWorldScale = 0.012f;
    static readonly Vector2 PanelSize = new(230, 58);

    /// <summary>Places the level's cast, if it has one: the accessories join the level manager's targets.</summary>
    public static SceneObject AddToLevel(SceneObject levelRoot, Spline road, LevelFile.CastData cast, LevelManager manager, int unlockValue)
    {
        var group = new SceneObject("Characters", levelRoot);
        // The stands join the manager in the order the cast lists them, and they all get the same
        // unlock value.
        foreach (var spot in cast.Accessories)
        {
            var accessory = BuildAccessory(spot.Type, unlockValue);
            accessory.SetParent(group, keepWorldPose: false);
            Pin(accessory, road, spot.At, spot.Side, yaw: 180);
            manager.upgradeables.Add(accessory.GetComponent<Upgradeable>()!);
        }
        var character = BuildCharacter(cast.Character == LevelFile.CharacterKind.Girl);
        // The yaw below comes to 215 degrees for a positive side and 145 for a negative one, so
        // the character is turned 35 degrees off straight back, to a different hand on each side
        // of the road. A side of exactly 0 counts as negative.
        character.SetParent(group, keepWorldPose: false);
        // Turned towards the road and back towards the arriving car.
        Pin(character, road, cast.At, cast.Side, yaw: 180 - 35 * (cast.Side > 0 ? -1 : 1));
        return group;
    }

    /// <summary>
    /// Ties an object to a place along the road: side becomes a sideways X offset with no change in
    /// height, yaw is in degrees, and at goes unchanged into Percent. The positioner is given the
    /// pose, so callers set no position of their own on the object.
    /// </summary>
    static void Pin(SceneObject o, Spline road, float at, float side, float yaw)
    {
        var positioner = o.AddComponent<SplinePositioner>();
        positioner.Spline = road;
        positioner.OffsetKey.Offset = new Vector2(side, 0);
        positioner.RotationKey.Euler = new Vector3(0, yaw, 0);
        positioner.Percent = at;
    }

    // ---- characters --------------------------------------------------------------------------

    static readonly Rgba Skin = Rgba.Hex(0xF1C27D);
    static readonly Rgba Dark = Rgba.Hex(0x1E1E24);
    static readonly Rgba Gold = Rgba.Hex(0xE8B93A);
    static readonly Rgba DressRed = Rgba.Hex(0xD7263D);

    /// <summary>
    /// A character standing on its origin, facing its forward (+Z), in everyday clothes, with the worn
    /// versions of its accessories hidden, its animator, idle phase and focus camera.
    /// </summary>
    public static SceneObject BuildCharacter(bool girl)
    {
        var root = new SceneObject(girl ? "Girl" : "Boy") { LocalScale = new Vector3(CharacterScale) };
        // Stance sits between the root and Body so that two animation layers can add up: the base
        // clips pose Body and the parts below it, the heels layer poses only Stance. The clips
        // look up "Stance", "Body", "Arm L", "Arm R" and "Head" by name, so a rename here must be
        // made in BuildAnimator too.
        var stance = new SceneObject("Stance", root);
        var body = new SceneObject("Body", stance);

        var top = girl ? Rgba.Hex(0x5DADE2) : Rgba.Hex(0x4CAF50);
        var legs = girl ? Skin : Rgba.Hex(0x3B5B8C);
        foreach (var side in new[] { -1f, 1f })
            Box(body, "Cube", legs, new Vector3(side * 0.12f, 0.46f, 0), new Vector3(0.19f, 0.78f, 0.22f));
        Box(body, "Cube", top, new Vector3(0, 1.12f, 0), new Vector3(0.56f, 0.62f, 0.3f));

        // Kept as an object of its own because the girl's skirt is the everyday piece paired with
        // the red dress below. The boy's belt is paired with nothing.
        var everyday = new SceneObject(girl ? "Everyday Skirt" : "Everyday Belt", body);
        if (girl) Box(everyday, "Cube", Rgba.Hex(0x2E5C8A), new Vector3(0, 0.74f, 0), new Vector3(0.58f, 0.3f, 0.36f));
        else Box(everyday, "Cube", Rgba.Hex(0x6D4C41), new Vector3(0, 0.84f, 0), new Vector3(0.5f, 0.06f, 0.28f));

        foreach (var side in new[] { -1f, 1f })
        {
            // The arm's origin is the shoulder: the sleeve is 0.56 long and centred 0.28 below it,
            // so its top meets the origin and a rotation swings the whole arm from there, hand
            // included.
            var arm = new SceneObject(side < 0 ? "Arm L" : "Arm R", body) { LocalPosition = new Vector3(side * 0.36f, 1.4f, 0) };
            // Her top is sleeveless, so her arms read the same in every outfit.
            Box(arm, "Cube", girl ? Skin : top, new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.56f, 0.18f));
            Ball(arm, "Sphere", Skin, new Vector3(0, -0.62f, 0), new Vector3(0.13f));
        }

        // The origin is at the neck, with the skull centred 0.17 above it, so nods and turns pivot
        // at the neck. Hair, face and worn glasses are children and follow along.
        var head = new SceneObject("Head", body) { LocalPosition = new Vector3(0, 1.45f, 0) };
        Ball(head, "Sphere", Skin, new Vector3(0, 0.17f, 0), new Vector3(0.36f));
        foreach (var side in new[] { -1f, 1f })
            Ball(head, "Sphere", Dark, new Vector3(side * 0.07f, 0.2f, 0.165f), new Vector3(0.05f));
        Box(head, "Cube", Rgba.Hex(0xC0392B), new Vector3(0, 0.1f, 0.17f), new Vector3(0.1f, 0.025f, 0.02f));
        var hair = girl ? Rgba.Hex(0x7A3B1A) : Rgba.Hex(0x3B2A1A);
        if (girl)
        {
            Ball(head, "Sphere", hair, new Vector3(0, 0.27f, -0.02f), new Vector3(0.4f, 0.28f, 0.4f));
            Box(head, "Cube", hair, new Vector3(0, 0.05f, -0.13f), new Vector3(0.38f, 0.44f, 0.12f));
        }
        else Ball(head, "Sphere", hair, new Vector3(0, 0.3f, -0.01f), new Vector3(0.38f, 0.18f, 0.38f));

        // Filled in step by step and attached to the root only at the end, so that whatever it
        // does on being attached finds its unlock list, animator and camera already set.
        var clothing = new CharacterClothing();
        if (girl)
        {
            // The everyday shoes stay visible, while the red pair from the same builder goes
            // through Hidden. Both stand at the same feet, so only one pair should be active at a
            // time.
            var sneakers = Shoes(body, "Sneakers", Rgba.Hex(0xEDEDED), Rgba.Hex(0xBDBDBD), heels: false);
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.GirlNecklace, null, Hidden(Necklace(body, "Worn Necklace", 0.17f, 1.36f, 0.14f, Gold, 0.3f))));
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.GirlRedDress, everyday, Hidden(WornDress(body))));
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.GirlSunglasses, null, Hidden(WornGlasses(head, "Worn Sunglasses", Dark, Rgba.Hex(0xE91E63)))));
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.GirlRedShoes, sneakers, Hidden(Shoes(body, "Red Shoes", DressRed, DressRed.Scale(0.6f), heels: true))));
        }
        else
        {
            var old = Shoes(body, "Old Shoes", Rgba.Hex(0x6D4C41), Rgba.Hex(0x4E342E), heels: false);
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.BoyShoes, old, Hidden(Shoes(body, "New Trainers", Rgba.Hex(0xFF7043), Rgba.Hex(0xFAFAFA), heels: false))));
            clothing.m_clothingUnlocks.Add(Entry(AccessoryType.BoySunglasses, null, Hidden(WornGlasses(head, "Worn Aviators", Dark, Gold))));
        }

        var animator = BuildAnimator(root);
        root.AddComponent(new AnimatorOffsetter { m_animator = animator });
        clothing.m_animator = animator;
        // The offset is in the character's own space and +Z is the way it faces, so the camera
        // stands 6.6 in front of the face, whatever yaw the character was pinned with. It aims 1.3
        // above the origin, at about the chest, rather than at the feet.
        clothing.m_womanFocusCam = new SceneObject("Focus Camera", root).AddComponent(new VirtualCamera
        {
            Priority = 0,
            Follow = root,
            Body = CameraBody.Offset,
            OffsetSpace = OffsetSpace.Target,
            FollowOffset = new Vector3(1.5f, 2.6f, 6.6f),
            LookAt = root,
            LookAtOffset = new Vector3(0, 1.3f, 0),
            FieldOfView = 45,
        });
        root.AddComponent(clothing);
        return root;
    }

    /// <summary>
    /// Pairs an accessory with two objects on the body: worn is the everyday piece it replaces,
    /// null for the necklace and both pairs of sunglasses, which replace nothing; unlock is the
    /// accessory itself, passed in already hidden.
    /// </summary>
    static CharacterClothing.AccessoryUnlock Entry(AccessoryType type, SceneObject? worn, SceneObject unlock) =>
        new() { accessoryType = type, defaultObject = worn, unlockObject = unlock };

    /// <summary>
    /// Returns the same object, not a copy, so that a piece can be built, hidden and put into its
    /// entry in one expression.
    /// </summary>
    static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Base layer: "idle" (breathing and a sway, its phase from "idleOffset"), "win" (jumps with the
    /// arms up) and "fail" (head down, shaking); layer 1 "Heels": a strut on raised heels, off until
    /// red shoes are worn.
    /// </summary>
    public static Animator BuildAnimator(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        // The trigger names serve as the names of the win and fail states as well, so each
        // constant ties a state to the trigger that leads to it.
        animator.AddTrigger(CharacterClothing.WinTrigger);
        animator.AddTrigger(CharacterClothing.FailTrigger);
        var idle = animator.AddState("idle", new PoseClip("idle", 2.4f, loops: true, motion: static (pose, t) =>
        {
            // The clips are written for a t that runs from 0 to 1 over one loop, so a whole sine
            // turn ends where it began and the loop has no jump. At t = 0.25, s is 1: the body is
            // 0.015 up and the arms stand 8 degrees out. The head's sway is shifted by one radian,
            // so it does not move in step with the breathing.
            float s = MathF.Sin(t * MathF.Tau);
            pose.Move("Body", new Vector3(0, 0.015f * s, 0));
            pose.Rotate("Arm L", 0, 0, -5 - 3 * s);
            pose.Rotate("Arm R", 0, 0, 5 + 3 * s);
            pose.Rotate("Head", 3 * s, 8 * MathF.Sin(t * MathF.Tau + 1f), 0);
        })).PhaseFrom(AnimatorOffsetter.IdleOffsetParameter);
        var win = animator.AddState(CharacterClothing.WinTrigger, new PoseClip("win", 0.7f, loops: true, motion: static (pose, t) =>
        {
            // The absolute value of half a sine turn gives one hop per loop, on the ground at both
            // ends. At t = 0.5, hop is 1: the body is 0.32 up and the arms are raised to 170
            // degrees, from 150 on landing.
            float hop = MathF.Abs(MathF.Sin(t * MathF.PI));
            pose.Move("Body", new Vector3(0, 0.32f * hop, 0));
            pose.Rotate("Arm L", 0, 0, -150 - 20 * hop);
            pose.Rotate("Arm R", 0, 0, 150 + 20 * hop);
            pose.Rotate("Head", -12 * hop, 0, 0);
        }));
        var fail = animator.AddState(CharacterClothing.FailTrigger, new PoseClip("fail", 1.6f, loops: true, motion: static (pose, t) =>
        {
            // The slump is a fixed pose; only the head's yaw changes with t, 22 degrees to either
            // side.
            pose.Move("Body", new Vector3(0, -0.04f, 0));
            pose.Rotate("Body", 8, 0, 0);
            pose.Rotate("Arm L", 15, 0, 4);
            pose.Rotate("Arm R", 15, 0, -4);
            pose.Rotate("Head", 28, 22 * MathF.Sin(t * MathF.Tau), 0);
        }));
        // Both transitions leave from idle and none is declared out of win or fail, so the
        // character stays in whichever ending was triggered first.
        idle.To(win, 0.2f).WhenTriggered(CharacterClothing.WinTrigger);
        idle.To(fail, 0.3f).WhenTriggered(CharacterClothing.FailTrigger);

        // The layer starts at weight 0. Its clip touches only Stance, the parent of Body, so the
        // lift of 0.07 and the sway carry along whatever the base layer is playing, the hop
        // included.
        var heels = animator.AddLayer("Heels", 0f);
        heels.AddState("strut", new PoseClip("strut", 1.2f, loops: true, motion: static (pose, t) =>
        {
            pose.Move("Stance", new Vector3(0, 0.07f, 0));
            pose.Rotate("Stance", 0, 10 * MathF.Sin(t * MathF.Tau), 4 * MathF.Sin(t * MathF.Tau));
        }));
        return animator;
    }

    /// <summary>
    /// Makes both shoes under Body, so they leave the ground with the hop, at the same 0.12 to
    /// either side as the legs. With heels the upper is raised by 0.06 and the sole colour goes to
    /// a thin heel at the back; without, it goes to a flat slab slightly larger than the upper.
    /// </summary>
    static SceneObject Shoes(SceneObject body, string name, Rgba upper, Rgba sole, bool heels)
    {
        var o = new SceneObject(name, body);
        foreach (var side in new[] { -1f, 1f })
        {
            float lift = heels ? 0.06f : 0f;
            Box(o, "Cube", upper, new Vector3(side * 0.12f, 0.07f + lift, 0.05f), new Vector3(0.2f, 0.1f, 0.3f), emission: heels ? 0.15f : 0f);
            if (heels) Cylinder(o, "Cylinder", sole, new Vector3(side * 0.12f, 0.04f, -0.07f), new Vector3(0.06f, 0.1f, 0.06f));
            else Box(o, "Cube", sole, new Vector3(side * 0.12f, 0.015f, 0.05f), new Vector3(0.22f, 0.03f, 0.32f));
        }
        return o;
    }

    static SceneObject WornDress(SceneObject body)
    {
        var o = new SceneObject("Red Dress", body);
        // The bodice shares its centre with the everyday top but is a little larger each way (0.59
        // against 0.56 wide, 0.32 against 0.3 deep). The top is never hidden, so at equal size its
        // faces would show through the dress.
        Box(o, "Cube", DressRed, new Vector3(0, 1.12f, 0), new Vector3(0.59f, 0.63f, 0.32f), emission: 0.08f);
        // A tall cone whose tip hides in the bodice, so the skirt flares from the waist over the legs.
        Part(o, "Cone", Mesh.Cone, DressRed, new Vector3(0, 0.78f, 0), new Vector3(0.9f, 0.9f, 0.64f), emission: 0.08f);
        return o;
    }

    /// <summary>
    /// Measured from the head's origin: the lenses are level with the eyes at 0.2 and lie at z
    /// 0.185, in front of the eyes at 0.165. The side bars are 0.2 long around z 0.09, so they
    /// reach from the front bar back to the middle of the head.
    /// </summary>
    static SceneObject WornGlasses(SceneObject head, string name, Rgba lens, Rgba frame)
    {
        var o = new SceneObject(name, head);
        foreach (var side in new[] { -1f, 1f })
            Box(o, "Cube", lens, new Vector3(side * 0.085f, 0.2f, 0.185f), new Vector3(0.13f, 0.08f, 0.02f), emission: 0.1f);
        Box(o, "Cube", frame, new Vector3(0, 0.235f, 0.19f), new Vector3(0.34f, 0.02f, 0.02f), emission: 0.2f);
        foreach (var side in new[] { -1f, 1f })
            Box(o, "Cube", frame, new Vector3(side * 0.17f, 0.22f, 0.09f), new Vector3(0.015f, 0.02f, 0.2f));
        return o;
    }

    /// <summary>A chain of beads hanging in a loop with a pink gem at its lowest point.</summary>
    static SceneObject Necklace(SceneObject parent, string name, float z, float y, float radius, Rgba bead, float glow)
    {
        var o = new SceneObject(name, parent);
        const int beads = 9;
        for (int i = 0; i < beads; i++)
        {
            // The beads run from 1.1 to 1.9 pi, the lower part of a circle: bead 0 is at the upper
            // left, bead 4 at 1.5 pi hangs lowest, bead 8 is at the upper right. Since 0.8f * i is
            // worked out first, the division is not an integer one. There must be at least two
            // beads, as beads - 1 is the divisor.
            float a = MathF.PI * (1.1f + 0.8f * i / (beads - 1));
            Ball(o, "Sphere", bead, new Vector3(MathF.Cos(a) * radius * 1.3f, y + MathF.Sin(a) * radius, z), new Vector3(radius * 0.28f), emission: glow);
        }
        // The gem hangs a quarter radius below the lowest bead and slightly in front: with y 1.36
        // and radius 0.14 the lowest bead is at 1.22 and the gem at 1.185.
        Ball(o, "Sphere", Rgba.Hex(0xFF4FA3), new Vector3(0, y - radius * 1.25f, z + 0.01f), new Vector3(radius * 0.55f), emission: glow + 0.1f);
        return o;
    }

    // ---- accessories -------------------------------------------------------------------------

    /// <summary>
    /// An accessory on a stand, as a detached root to place beside the road: its item floats over the
    /// stand, grey behind a padlock until it is paid for, in colour afterwards, with a counter panel
    /// above and a burst of sparkles for the unlock.
    /// </summary>
    public static SceneObject BuildAccessory(AccessoryType type, int unlockValue)
    {
        var root = new SceneObject(type.ToString());
        // The layer and the collider further down must be on this same object, since it is the one
        // that bills are meant to hit.
        var tierObj = new SceneObject("Tier 0", root) { Layer = TargetModels.BillHitLayer };
        // The stand stays still; only the model above it takes the hit punches.
        Cylinder(tierObj, "Cylinder", Rgba.Hex(0xECEFF1), new Vector3(0, 0.05f, 0), new Vector3(1.1f, 0.1f, 1.1f));
        Cylinder(tierObj, "Cylinder", Rgba.Hex(0xB0BEC5), new Vector3(0, 0.8f, 0), new Vector3(0.1f, 1.5f, 0.1f));
        Cylinder(tierObj, "Cylinder", Rgba.Hex(0xF48FB1), new Vector3(0, 1.55f, 0), new Vector3(0.7f, 0.06f, 0.7f));

        var model = new SceneObject("Model", tierObj) { LocalPosition = new Vector3(0, ItemHeight, 0) };
        // Larger than life over the stand, so that the item can be told at a distance.
        var spin = new SceneObject("Spin", model) { LocalScale = new Vector3(1.35f) };
        spin.AddComponent(new BundleFloat { BobHeight = 0.1f, SpinSpeed = 50f });
        var locked = Item(spin, type, "Locked", colour: false);
        // The padlock hangs on the model and not on the spin, so it takes the hit punches with the
        // item but keeps facing forward while the item turns behind it.
        var padlock = Padlock(model);
        var unlocked = Item(spin, type, "Unlocked", colour: true);
        // A cube of 1.5 around the item spans heights 1.55 to 3.05, which leaves the post, ending
        // at 1.55, out of the target.
        tierObj.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1.5f, 1.5f), Center = new Vector3(0, ItemHeight, 0), IsTrigger = true });

        // The panel belongs to the root rather than to the tier, so punches on the model do not
        // shake it. It is built before the components because they need its two parts: the fill
        // bar goes to the tier, the counter to the accessory.
        var panel = BuildPanel(root, out var fill, out var counter);
        var tier = tierObj.AddComponent(new UpgradeTier { m_meshTransform = model, m_upradeImage = fill });

        var fxObj = new SceneObject("Unlock FX", root) { LocalPosition = new Vector3(0, ItemHeight, 0) };
        // One burst of 40 fits within the limit of 48. The seed is offset by the accessory type,
        // so types differ in their sparkles while two stands of one type share a seed.
        var fx = fxObj.AddComponent(new ParticleEffect
        {
            BurstCount = 40,
            MaxParticles = 48,
            Shape = EmitShape.Sphere,
            StartSpeedMin = 2f,
            StartSpeedMax = 5f,
            Gravity = 3f,
            Drag = 1f,
            LifetimeMin = 0.6f,
            LifetimeMax = 1.1f,
            StartSize = 0.22f,
            EndSizeScale = 0.3f,
            StartColor = Rgba.Hex(0xFFE066),
            EndColor = Rgba.Hex(0xFF4FA3).WithAlpha(0f),
            Seed = 0x5EED0000u + (uint)type,
        });
        fxObj.SetActive(false);

        root.AddComponent(new UpgradeableAccesory
        {
            m_upgrades = new[] { tier },
            m_canvasTransform = panel,
            m_lockedObjects = new List<SceneObject> { locked, padlock },
            m_unlockedObjects = new List<SceneObject> { unlocked },
            m_upgradeAccesoryType = type,
            m_unlockValue = unlockValue,
            m_progressText = counter,
            m_upgradeVFX = fx,
        });
        // The locked and unlocked copies take up the same place under the spin, so one must be
        // inactive; a stand starts out showing the grey copy and the padlock.
        unlocked.SetActive(false);
        return root;
    }

    /// <summary>The accessory's item, in its colours or in the grey of a locked one.</summary>
    static SceneObject Item(SceneObject parent, AccessoryType type, string name, bool colour)
    {
        // Both copies come from this one method, so their shapes match and only colour and glow
        // differ. C picks the real or the faded colour; a locked item has a glow of 0.
        var o = new SceneObject(name, parent);
        Rgba C(uint hex) => colour ? Rgba.Hex(hex) : Grey(hex);
        float glow = colour ? 0.25f : 0f;
        switch (type)
        {
            case AccessoryType.GirlNecklace:
            {
                // Gold and the number given to Grey are the same colour, written twice because
                // Grey takes a hex number; a change to one needs the other. The shape is the worn
                // necklace's, at three times its radius.
                Necklace(o, "Necklace", 0, 0.15f, 0.42f, colour ? Gold : Grey(0xE8B93A), colour ? 0.35f : 0f);
                break;
            }
            case AccessoryType.GirlRedDress:
                Box(o, "Cube", C(0xD7263D), new Vector3(0, 0.3f, 0), new Vector3(0.55f, 0.5f, 0.24f), emission: glow);
                Part(o, "Cone", Mesh.Cone, C(0xD7263D), new Vector3(0, -0.25f, 0), new Vector3(1.0f, 0.7f, 0.5f), emission: glow);
                // The band is laid on the front of the bodice, whose face is at z 0.12, and covers
                // the height 0.1 where the cone's tip ends inside it.
                Box(o, "Cube", C(0xFFD54F), new Vector3(0, 0.1f, 0.125f), new Vector3(0.56f, 0.06f, 0.01f), emission: glow);
                Cylinder(o, "Cylinder", C(0x9E9E9E), new Vector3(0, 0.62f, 0), new Vector3(0.05f, 0.16f, 0.05f));
                break;
            case AccessoryType.GirlSunglasses:
                Glasses(o, C(0x212121), C(0xE91E63), glow);
                break;
            case AccessoryType.BoySunglasses:
                Glasses(o, C(0x263238), C(0xE8B93A), glow);
                break;
            case AccessoryType.GirlRedShoes:
                foreach (var side in new[] { -1f, 1f })
                {
                    Box(o, "Cube", C(0xD7263D), new Vector3(side * 0.22f, 0.05f, 0.08f), new Vector3(0.24f, 0.16f, 0.5f), emission: glow);
                    Cylinder(o, "Cylinder", C(0x8E1B2A), new Vector3(side * 0.22f, -0.15f, -0.13f), new Vector3(0.08f, 0.3f, 0.08f));
                }
                break;
            case AccessoryType.BoyShoes:
                foreach (var side in new[] { -1f, 1f })
                {
                    Box(o, "Cube", C(0xFF7043), new Vector3(side * 0.24f, 0.06f, 0), new Vector3(0.28f, 0.2f, 0.56f), emission: glow);
                    Box(o, "Cube", C(0xFAFAFA), new Vector3(side * 0.24f, -0.07f, 0), new Vector3(0.3f, 0.06f, 0.58f));
                    Box(o, "Cube", C(0x1E88E5), new Vector3(side * 0.24f, 0.17f, 0.06f), new Vector3(0.2f, 0.02f, 0.3f), emission: glow);
                }
                break;
            default:
                // An accessory type without a case stops the build here instead of giving an empty
                // stand.
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
        return o;
    }

    /// <summary>
    /// Centred on its own origin, unlike the worn pair, so that it turns about its middle on the
    /// stand. The bridge is 0.14 wide and the lenses begin 0.06 from the centre, so they overlap by
    /// 0.01 and leave no gap.
    /// </summary>
    static void Glasses(SceneObject o, Rgba lens, Rgba frame, float glow)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Box(o, "Cube", lens, new Vector3(side * 0.27f, 0, 0), new Vector3(0.42f, 0.28f, 0.05f), emission: glow * 0.5f);
            Box(o, "Cube", frame, new Vector3(side * 0.5f, 0.06f, -0.25f), new Vector3(0.04f, 0.05f, 0.5f), emission: glow);
        }
        Box(o, "Cube", frame, new Vector3(0, 0.14f, 0), new Vector3(1.02f, 0.05f, 0.06f), emission: glow);
        Box(o, "Cube", frame, new Vector3(0, 0.04f, 0), new Vector3(0.14f, 0.04f, 0.05f), emission: glow);
    }

    static SceneObject Padlock(SceneObject model)
    {
        var o = new SceneObject("Padlock", model) { LocalPosition = new Vector3(0, -0.45f, 0.55f) };
        Box(o, "Cube", Rgba.Hex(0xFFC107), Vector3.Zero, new Vector3(0.34f, 0.28f, 0.12f), emission: 0.2f);
        // The cylinder is tipped by 90 degrees so that its round face looks forward. It reaches
        // down to 0.08 while the body's top is at 0.14, so the lower edge sinks into the body and
        // only an arch shows.
        Part(o, "Cylinder", Mesh.Cylinder, Rgba.Hex(0x9E9E9E), new Vector3(0, 0.2f, 0), new Vector3(0.24f, 0.06f, 0.24f), emission: 0f, rotation: Rot.Pitch(90));
        Box(o, "Cube", Dark, new Vector3(0, -0.02f, 0.065f), new Vector3(0.06f, 0.1f, 0.01f));
        return o;
    }

    /// <summary>
    /// A locked item's colour: its own, faded well towards grey, so that what it is still reads from
    /// the road (in plain grey it read as a block).
    /// </summary>
    static Rgba Grey(uint hex)
    {
        var c = Rgba.Hex(hex);
        // Brightness from 0 to 1 is squeezed into 0.35 to 0.70, so dark items do not turn black
        // nor light ones white. The result keeps 45 percent of the item's own colour: for white, l
        // is 0.70 and red comes to 0.55 * 0.70 + 0.45 = 0.835, with blue slightly higher for a
        // cool tint.
        float l = 0.35f + 0.35f * (0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return Rgba.Lerp(new Rgba(l, l, l * 1.04f, 1f), c, 0.45f);
    }

    /// <summary>The counter panel: a world-space canvas with a dark frame, the fill bar and "paid / needed".</summary>
    static SceneObject BuildPanel(SceneObject root, out UiImage fill, out UiText counter)
    {
        var panel = UiBuild.WorldBar(root, "Progress", PanelSize, PanelWorldScale, new Rgba(0.08f, 0.1f, 0.13f, 0.85f), 16,
            Rgba.Hex(0xFF4FA3), 10, new Vector2(-14, -14), Vector2.Zero, out fill);
        // The height is 3.55, half a unit above the top of the collider, so the panel stays clear
        // of the item.
        panel.LocalPosition = new Vector3(0, ItemHeight + 1.25f, 0);

        var text = new SceneObject("Counter", panel);
        text.AddComponent(new RectBox().Fill());
        // The text starts empty; this method only hands the object out, and BuildAccessory passes
        // it on as the accessory's progress text.
        counter = text.AddComponent(new UiText { Text = "", FontSize = 38, Bold = true, Color = Rgba.White, Outline = new Rgba(0, 0, 0, 0.6f) });
        return panel;
    }

    // ---- parts -------------------------------------------------------------------------------


}
