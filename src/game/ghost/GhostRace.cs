using System.Security.Cryptography;
using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Ghost;

/// <summary>
/// The best run's ghost for a player's world: after each step of it, follows the player's ride and,
/// when a level whose best run is kept starts loading, has that run played in a copy of the game (see
/// <see cref="GhostSandbox"/>) to make its track, which <see cref="Ride"/> then follows beside the player.
/// The world is only read (see <see cref="RideWatch"/>): a run plays the same with its ghost as without.
/// A best run made under other rules is not shown, said once in the log.
/// </summary>
public sealed class GhostRace(BestRuns bests, string? contentDir = null)
{
    /// <summary>Tracks made in this process, by the SHA-256 of their best run's file; and the files found wanting.</summary>
    static readonly Dictionary<string, GhostTrack> s_tracks = new();
    static readonly HashSet<string> s_refused = new();

    Task<GhostTrack>? _making;
    string? _makingKey;

    public RideWatch Player { get; } = new();
    public GhostRide Ride { get; } = new();

    /// <summary>Whether a track is being made for the level under way.</summary>
    public bool Making => _making != null;

    public void AfterStep(World world)
    {
        Player.Update(world);
        if (Player.NewRide) Begin(world, Player.Level);
        if (_making is { IsCompleted: true }) Take();
        Ride.Update(Player, world.Services.TryGet<PlayerSettings>()?.Ghosts ?? true);
    }

    /// <summary>Waits for the track being made, if one is (for tests and tools that need the ghost at once).</summary>
    public void WaitForTrack()
    {
        if (_making == null) return;
        ((IAsyncResult)_making).AsyncWaitHandle.WaitOne();
        Take();
    }

    void Begin(World world, int level)
    {
        Ride.Track = null;
        if (level < 0 || !bests.Has(level))
        {
            _making = null;
            return;
        }
        byte[] file;
        try { file = File.ReadAllBytes(bests.PathOf(level)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _making = null;
            Refuse(bests.PathOf(level), level, PrintableText.Of(e.Message));
            return;
        }
        var key = Convert.ToHexString(SHA256.HashData(file));
        // The level loaded again (a restart) before its track was made: that track is still the one.
        if (_making != null && key == _makingKey) return;
        _making = null;
        if (s_tracks.TryGetValue(key, out var made))
        {
            Ride.Track = made;
            return;
        }
        if (s_refused.Contains(key)) return;
        try
        {
            var run = ReplayFile.FromBytes(file, PrintableText.Of(bests.PathOf(level)));
            if (world.Services.TryGet<GameData>() is { } data && run.WhyNotMatching(data) is { } why)
            {
                Refuse(key, level, why);
                return;
            }
        }
        catch (ReplayException e)
        {
            Refuse(key, level, e.Message);
            return;
        }
        _making = GhostSandbox.TrackAsync(file, contentDir);
        _makingKey = key;
    }

    void Take()
    {
        var making = _making!;
        var key = _makingKey!;
        _making = null;
        if (making.IsCompletedSuccessfully)
        {
            var track = making.Result;
            s_tracks[key] = track;
            if (track.Level == Player.Level) Ride.Track = track;
            return;
        }
        var fault = making.Exception?.GetBaseException();
        Refuse(key, Player.Level, PrintableText.Of(fault?.Message ?? "it could not be played"));
    }

    static void Refuse(string key, int level, string why)
    {
        if (s_refused.Add(key)) Log.Warning($"The best run of level {level} is not shown as a ghost: {why}");
    }
}
