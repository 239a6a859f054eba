namespace Brightmoor.Platform.Timeline;

/// <summary>
/// An authored sequence: tracks over a stretch of time. The asset holds no scene references of its
/// own; a <see cref="TimelinePlayer"/> binds each track's output (found by its stream name) to the
/// object it drives, so one asset can be played by several players.
/// </summary>
public sealed class TimelineAsset
{
    readonly List<TimelineTrack> _tracks = new();
    float _duration;

    public string Name { get; set; }

    public TimelineAsset(string name, float duration = 0f)
    {
        Name = name;
        _duration = duration;
    }

    /// <summary>Seconds from start to end; when not set, the end of the last clip or cue of any track.</summary>
    public float Duration
    {
        get
        {
            if (_duration > 0) return _duration;
            float end = 0;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].End);
            return end;
        }
        set => _duration = MathF.Max(0, value);
    }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        return track;
    }

    /// <summary>The first track with that stream name.</summary>
    public TimelineTrack? FindTrack(string streamName)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].StreamName == streamName) return _tracks[i];
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>One output of a player: a track's stream name and the object bound to it (none when unbound).</summary>
public readonly record struct TimelineOutput(string StreamName, TimelineTrack Track, object? Binding);

/// <summary>
/// A row of a timeline that drives one bound object. Tracks evaluate at the playhead every frame
/// the player plays (also while frozen at speed 0); their cues fire once as the playhead passes them.
/// </summary>
public abstract class TimelineTrack
{
    /// <summary>The name under which the player lists this track's output.</summary>
    public string StreamName { get; set; }

    protected TimelineTrack(string streamName) { StreamName = streamName; }

    /// <summary>The kind of object the track drives.</summary>
    public abstract Type BindingType { get; }

    /// <summary>Whether <paramref name="value"/> can be bound to this track (none always can).</summary>
    public virtual bool Accepts(object? value) => value == null || BindingType.IsInstanceOfType(value);

    /// <summary>The end of the last clip or cue.</summary>
    public abstract float End { get; }

    // The player keeps one number of memory per track and binding (what the track did last).
    internal virtual int InitialMemo => -1;
    internal virtual void Evaluate(TimelinePlayer player, object? binding, float time, bool jumped, ref int memo) { }
    /// <summary>Undoes what the track holds on its binding (a camera override, raised priorities).</summary>
    internal virtual void Release(object? binding, ref int memo) { }

    internal virtual int CueCount => 0;
    internal virtual float CueTime(int index) => 0f;
    internal virtual void FireCue(TimelinePlayer player, object? binding, int index) { }
    /// <summary>Looks up now what firing the cues on <paramref name="binding"/> will call.</summary>
    internal virtual void PrepareCues(object? binding) { }

    public override string ToString() => $"{GetType().Name} '{StreamName}'";
}
