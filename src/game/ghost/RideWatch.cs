using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Ghost;

/// <summary>Where the player's car was after a step of a ride, and what it carried.</summary>
public readonly record struct RideSample(Vector3 Position, Quaternion Rotation, Quaternion RiderRotation, int Money, float Progress, bool Riding);

/// <summary>
/// Follows the ride of a world from outside it, after each of its steps: the level being played, the
/// steps since that level started (the step its car set off counts 0) and the car's pose and money.
/// It only reads: it subscribes to nothing, makes nothing and draws from no generator, so a world
/// watched plays as one that is not.
/// </summary>
public sealed class RideWatch
{
    GameManager? _manager;
    PlayerCarControl? _car;
    SplineFollower? _follower;
    SceneObject? _rider;
    PlayerShootingControl? _shooting;
    int _startFrame;

    /// <summary>The level whose car is on the road (built, riding or done); -1 while there is none.</summary>
    public int Level { get; private set; } = -1;
    /// <summary>Whether the level under way has started (its car set off).</summary>
    public bool Started { get; private set; }
    /// <summary>Steps since the level started, 0 for the step it started in; meaningless before.</summary>
    public int Step { get; private set; }
    public RideSample Current { get; private set; }
    /// <summary>Raised by <see cref="Update"/> when a new level's car appears (a level loaded, or loaded again).</summary>
    public bool NewRide { get; private set; }

    /// <summary>Reads the world after a step.</summary>
    public void Update(World world)
    {
        NewRide = false;
        if (!_car.Exists())
        {
            _car = world.Find<PlayerCarControl>();
            if (_car == null)
            {
                Level = -1;
                Started = false;
                return;
            }
            if (!_manager.Exists()) _manager = world.Find<GameManager>();
            _follower = _car.m_roadFollower;
            _rider = FindChild(_car.Object, Content.RigPart.Rider);
            _shooting = world.Find<PlayerShootingControl>();
            Level = _manager?.CurrentLevelIndex ?? -1;
            Started = false;
            NewRide = true;
        }
        bool riding = _follower != null && _follower.FollowSpeed > 0;
        if (!Started && riding)
        {
            Started = true;
            _startFrame = world.Time.Frame;
        }
        Step = Started ? world.Time.Frame - _startFrame : 0;
        var car = _car!.Object;
        Current = new RideSample(car.Position, car.Rotation, _rider?.LocalRotation ?? Quaternion.Identity,
            _shooting.Exists() ? _shooting!.CurrentAmmo : 0, _follower?.Percent ?? 0, riding);
    }

    static SceneObject? FindChild(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }
}
