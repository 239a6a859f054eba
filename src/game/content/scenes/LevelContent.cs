/*
 * Turns a level file's item list into scene objects along the road spline and wires the player's
 * rig to its manager. Gates, cash and targets go through Pin, which hands their pose to a
 * SplinePositioner, while thieves and alarms get a world pose computed once from the road. Targets
 * are also registered with the level manager, so that manager must exist before the items are
 * added. An item's At is a fraction of the road's length, and its Side and Height are offsets from
 * the road at that point.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>Places a level's items and its player; the models come from the target, money and player builders.</summary>
public static class LevelContent
{
    /// <summary>
    /// Items are handled in file order, so manager.upgradeables lists the targets in that order
    /// too. An item kind without a case here throws, so a new kind needs its own branch.
    /// </summary>
    public static void AddItems(SceneObject root, Spline road, LevelFile level, LevelManager manager, GameSettings settings)
    {
        var targets = new SceneObject("Upgradeables", root);
        var collectibles = new SceneObject("Collectibles", root);
        var gates = new SceneObject("Gates", root);
        SceneObject? thieves = null;
        foreach (var item in level.Items)
        {
            switch (item.Kind)
            {
                case LevelFile.ItemKind.Thief:
                case LevelFile.ItemKind.Activator:
                    // The group is made on the first thief or alarm, so the physics separation
                    // runs at most once per call, and a level with neither gets no group. With no
                    // World on the root the separation is skipped and not tried again for later
                    // items.
                    if (thieves == null)
                    {
                        thieves = new SceneObject("Thieves", root);
                        if (root.World != null) ThiefModels.SeparateFromBills(root.World.Physics);
                    }
                    AddThiefOrActivator(thieves, road, level, item);
                    break;
                case LevelFile.ItemKind.Gate:
                    // A width of zero or less means the gate spans the whole road.
                    var gate = GateModels.Build(item.Mode, item.Amount, item.Width > 0 ? item.Width : level.Road.Width, settings.gunSettings);
                    gate.SetParent(gates, keepWorldPose: false);
                    Pin(gate, road, item, yaw: 0);
                    break;
                case LevelFile.ItemKind.FlyingCash:
                    var cash = MoneyModels.BuildFlyingCash(item.Bills);
                    cash.SetParent(collectibles, keepWorldPose: false);
                    Pin(cash, road, item, yaw: 0);
                    break;
                case LevelFile.ItemKind.Person:
                case LevelFile.ItemKind.Car:
                case LevelFile.ItemKind.House:
                case LevelFile.ItemKind.Combo:
                    var kind = LevelFile.TargetKindOf(item.Kind)!.Value;
                    var target = TargetModels.Build(kind, item.Tiers, item.StartTier, item.StartValue, item.Variation, settings.For(kind));
                    target.SetParent(targets, keepWorldPose: false);
                    Pin(target, road, item, FacingYaw(kind, item.Side));
                    manager.upgradeables.Add(target.GetComponent<Upgradeable>()!);
                    break;
                default: throw new ArgumentOutOfRangeException(nameof(level), item.Kind, null);
            }
        }
    }

    /// <summary>
    /// A thief faces the oncoming car, turned a little towards the road; an alarm spans the road with
    /// its lamp post on the item's side. Neither is pinned to the road: a thief runs off its place.
    /// </summary>
    static void AddThiefOrActivator(SceneObject parent, Spline road, LevelFile level, LevelFile.ItemData item)
    {
        var s = road.Evaluate(item.At);
        SceneObject o;
        if (item.Kind == LevelFile.ItemKind.Thief)
        {
            o = ThiefModels.Build(item.FollowSpeed > 0 ? item.FollowSpeed : ThiefModels.DefaultFollowSpeed, item.Activated);
            o.Position = s.Position + s.Right * item.Side + s.Up * item.Height;
            // The road's rotation looks along the ride, so 180 degrees faces back down it. Side 2
            // gives a yaw of 205, side -2 gives 155, and side 0 counts with the negative side.
            o.Rotation = s.Rotation * Rot.Yaw(180 + (item.Side > 0 ? 25 : -25));
        }
        else
        {
            o = ThiefModels.BuildActivator(item.Width > 0 ? item.Width : level.Road.Width,
                item.Radius > 0 ? item.Radius : ThiefModels.DefaultWaveRadius, item.Side);
            o.Position = s.Position + s.Up * item.Height;
            o.Rotation = s.Rotation;
        }
        // The pose above is in world space, so it has to be kept when the parent is set.
        o.SetParent(parent, keepWorldPose: true);
    }

    /// <summary>People and cars turn towards the oncoming car; houses face the road.</summary>
    static float FacingYaw(Upgradeable.UpgradeableType kind, float side)
    {
        // Side 3 gives -1: a house gets yaw -90 and a car 180 + 35 = 215. Side -3 gives 1: 90 and
        // 145. Side 0 falls in with the negative side.
        float towardRoad = side > 0 ? -1 : 1;
        return kind is Upgradeable.UpgradeableType.House or Upgradeable.UpgradeableType.Combo
            ? 90 * towardRoad
            : 180 - 35 * towardRoad;
    }

    static void Pin(SceneObject o, Spline road, LevelFile.ItemData item, float yaw)
    {
        // A positioner the builder already attached is reused, so that two do not drive the same
        // object.
        var positioner = o.GetComponent<SplinePositioner>() ?? o.AddComponent<SplinePositioner>();
        positioner.Spline = road;
        positioner.OffsetKey.Offset = new Vector2(item.Side, item.Height);
        positioner.RotationKey.Euler = new Vector3(0, yaw, 0);
        positioner.Percent = item.At;
        if (o.GetComponent<LevelItem>() is { } levelItem)
        {
            levelItem.m_positioner = positioner;
            levelItem.m_heightOffset = item.Height;
            // Starts equal to the offset, so the item begins with no height change between the
            // two.
            levelItem.m_prevHeight = item.Height;
        }
    }

    /// <summary>The player's car, rider and gun on the road (built by <see cref="PlayerRig"/>), wired to its manager.</summary>
    public static void AddPlayer(Scene scene, SceneObject player, Spline road, GameSettings settings, PlayerManager manager, Brightmoor.Platform.Rendering.Light? sun)
    {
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
        // Reaching the end of the road is passed on to the manager through this event.
        rig.Follower.EndReached += _ => manager.OnReachLevelEnd();
    }
}
