using System.Numerics;

namespace Brightmoor.Game.Ghost;

/// <summary>
/// The ghost beside the player, step by step: where the best run's car was after as many steps of the
/// level as the player has ridden, and the read-out of the best against the player's money at the
/// same point of the road. Nothing here reaches into the game: the owner draws it.
/// </summary>
public sealed class GhostRide
{
    /// <summary>The best run's ride of the level being played, or null: no ghost.</summary>
    public GhostTrack? Track { get; set; }

    /// <summary>Whether the ghost's car is on the road now (both rides under way).</summary>
    public bool Visible { get; private set; }
    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; }
    /// <summary>The ghost's rider, turned as the best run aimed, in the car's frame.</summary>
    public Quaternion RiderRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Whether the read-out shows: a ghost rides the level the player rides.</summary>
    public bool ShowsReadOut { get; private set; }
    /// <summary>The best money, as kept.</summary>
    public int BestMoney => Track?.FinalMoney ?? 0;
    /// <summary>The player's money less the best run's when it was where the player is now on the road: ahead above 0, behind below.</summary>
    public int Difference { get; private set; }

    /// <summary>Takes the player's ride after a step; <paramref name="shown"/> false (ghosts switched off) hides it all.</summary>
    public void Update(RideWatch player, bool shown)
    {
        var track = Track;
        bool same = shown && track != null && player.Level == track.Level && player.Started;
        ShowsReadOut = same && player.Current.Riding;
        Visible = ShowsReadOut && player.Step < track!.Count && track[player.Step].Riding;
        if (Visible)
        {
            ref readonly var s = ref track![player.Step];
            Position = s.Position;
            Rotation = s.Rotation;
            RiderRotation = s.RiderRotation;
        }
        Difference = ShowsReadOut ? player.Current.Money - track!.MoneyAt(player.Current.Progress) : 0;
    }
}
