/*
 * Turns a level file's items into objects along the road spline and wires the player's rig to its
 * manager. Targets, gates and flying cash go through Pin, which hands their place to a
 * SplinePositioner, while thieves and alarms get a world pose once and are then left alone.
 * Targets also join the LevelManager's list, so that manager must exist before AddItems runs.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>Places a level's items and its player; the models come from the target, money and player builders.</summary>
public static class LevelContent
{
    public static void AddItems(SceneObject root, Spline road, LevelFile level, LevelManager manager, GameSettings settings)
    {
        var targets = new SceneObject("Upgradeables", root);
        var collectibles = new SceneObject("Collectibles", root);
        var gates = new SceneObject("Gates", root);
        SceneObject? thieves = null;
        foreach (var item in level.items)
        {
            if (item.kind is LevelFile.ItemKind.Thief or LevelFile.ItemKind.Activator)
            {
                // The group and the physics set-up come with the first thief or alarm, so they are
                // made once a level and not at all in a level without either.
                if (thieves == null)
                {
                    thieves = new SceneObject("Thieves", root);
                    if (root.World != null) ThiefModels.SeparateFromBills(root.World.Physics);
                }
                AddThiefOrActivator(thieves, road, level, item);
                continue;
            }
            if (item.kind == LevelFile.ItemKind.Gate)
            {
                // A width of zero or less means the road's own: on a road 8 wide, an item of width
                // 0 gets a gate 8 wide.
                var gate = GateModels.Build(item.mode, item.amount, item.width > 0 ? item.width : level.road.width, settings.gunSettings);
                gate.SetParent(gates, keepWorldPose: false);
                Pin(gate, road, item, yaw: 0);
                continue;
            }
            if (item.kind == LevelFile.ItemKind.FlyingCash)
            {
                var cash = MoneyModels.BuildFlyingCash(item.bills);
                cash.SetParent(collectibles, keepWorldPose: false);
                Pin(cash, road, item, yaw: 0);
                continue;
            }
            // Only target kinds get here, as the branches above end in continue. The cast goes by
            // number, so the target members of both enums must keep equal values; renumbering one
            // would build the wrong target with no compile error.
            var kind = (Upgradeable.UpgradeableType)(int)item.kind;
            var target = TargetModels.Build(kind, item.tiers, item.startTier, item.startValue, item.variation, settings.For(kind));
            target.SetParent(targets, keepWorldPose: false);
            Pin(target, road, item, FacingYaw(kind, item.side));
            manager.upgradeables.Add(target.GetComponent<Upgradeable>()!);
        }
    }

    /// <summary>
    /// A thief faces the oncoming car, turned a little towards the road; an alarm spans the road with
    /// its lamp post on the item's side. Neither is pinned to the road: a thief runs off its place.
    /// </summary>
    static void AddThiefOrActivator(SceneObject parent, Spline road, LevelFile level, LevelFile.ItemData item)
    {
        var s = road.Evaluate(item.at);
        SceneObject o;
        if (item.kind == LevelFile.ItemKind.Thief)
        {
            o = ThiefModels.Build(item.followSpeed > 0 ? item.followSpeed : ThiefModels.DefaultFollowSpeed, item.activated);
            o.Position = s.Position + s.Right * item.side + s.Up * item.height;
            // The yaw is 205 for an item on the positive side and 155 otherwise; a side of exactly
            // 0 counts as negative.
            o.Rotation = s.Rotation * Rot.Yaw(180 + (item.side > 0 ? 25 : -25));
        }
        else
        {
            o = ThiefModels.BuildActivator(item.width > 0 ? item.width : level.road.width,
                item.radius > 0 ? item.radius : ThiefModels.DefaultWaveRadius, item.side);
            // The side is left out of the position, so the alarm stays centred on the road; only
            // its builder uses the side.
            o.Position = s.Position + s.Up * item.height;
            o.Rotation = s.Rotation;
        }
        // The pose above was set in world space before there was a parent, so it must be kept
        // here.
        o.SetParent(parent, keepWorldPose: true);
    }

    /// <summary>People and cars turn towards the oncoming car; houses face the road.</summary>
    static float FacingYaw(Upgradeable.UpgradeableType kind, float side)
    {
        // A side of 3 gives a house -90 and a person 215; a side of -3 gives 90 and 145. A side of
        // 0 is treated like the negative one.
        float towardRoad = side > 0 ? -1 : 1;
        return kind is Upgradeable.UpgradeableType.House or Upgradeable.UpgradeableType.Combo
            ? 90 * towardRoad
            : 180 - 35 * towardRoad;
    }

    static void Pin(SceneObject o, Spline road, LevelFile.ItemData item, float yaw)
    {
        // A positioner the model already carries is reused, so that two never steer one object.
        var positioner = o.GetComponent<SplinePositioner>() ?? o.AddComponent<SplinePositioner>();
        positioner.Spline = road;
        positioner.OffsetKey.Offset = new Vector2(item.side, item.height);
        positioner.RotationKey.Euler = new Vector3(0, yaw, 0);
        positioner.Percent = item.at;
        // The item's own height fields start at the same height as the offset above, so the two
        // agree from the start.
        if (o.GetComponent<LevelItem>() is { } levelItem)
        {
            levelItem.m_positioner = positioner;
            levelItem.m_heightOffset = item.height;
            levelItem.m_prevHeight = item.height;
        }
    }

    /// <summary>The player's car, rider and gun on the road (built by <see cref="PlayerRig"/>), wired to its manager.</summary>
    public static void AddPlayer(Scene scene, SceneObject player, Spline road, GameSettings settings, PlayerManager manager, Brightmoor.Platform.Rendering.Light? sun)
    {
        // The manager already exists but its references are empty until this call; code that reads
        // them, such as the attaching of the level editor, has to come later.
        var rig = PlayerRig.Build(scene, road, settings, player, globalLight: sun);
        manager.m_carControl = rig.CarControl;
        manager.m_playerShootingControl = rig.Shooting;
        manager.m_playerTargetTrasnform = rig.Body;
        manager.m_crossHairCanvas = rig.CrossHairCanvas;
        manager.m_playerCollider = rig.Collider;
        manager.m_gateEnterGoodVFX = rig.GateGoodEffect;
        manager.m_gateEnterBadVFX = rig.GateBadEffect;
        manager.m_noAmmoCam = rig.NoAmmoCamera;
        manager.m_animator = rig.RiderAnimator;
        rig.Follower.EndReached += _ => manager.OnReachLevelEnd();
    }
}
