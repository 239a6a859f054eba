using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Timeline;

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>What a player does when its playhead reaches the end.</summary>
public enum TimelineEnd
{
    /// <summary>Stops: outputs are released and the time goes back to 0.</summary>
    Stop,
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold,
    /// <summary>Starts again from 0.</summary>
    Loop,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> in the per-frame step, on game time scaled by the root speed.
/// Each frame it plays, cues (signals, trigger cues) that the playhead passes fire in time order,
/// once each, and then every track evaluates at the playhead. A cue's handler may pause, jump or
/// change the speed: the rest of that frame's advance is then dropped. Setting <see cref="Time"/>
/// jumps: the tracks evaluate at the new time at once and the cues in between do not fire (a cue
/// exactly at the new time fires when play goes on from there).
/// </summary>
/// <example>
/// <code>
/// var asset = new TimelineAsset("ending", 12f);
/// asset.AddTrack(new CameraShotTrack()).AddShot(0, 4, wideCamera).AddShot(3, 12, closeCamera);
/// asset.AddTrack(new CueTrack("Director")).AddSignal(4f, "OnStackMakerBegin");
/// asset.AddTrack(new ActiveRangeTrack("Confetti")).AddRange(9f, 12f);
/// var player = endArea.AddComponent&lt;TimelinePlayer&gt;();
/// player.Asset = asset;
/// player.SetBinding("Director", director);
/// player.SetBinding("Confetti", confettiObject);
/// player.Play();
/// </code>
/// </example>
public sealed class TimelinePlayer : Component
{
    TimelineAsset? _asset;
    object?[] _bindings = Array.Empty<object?>();
    int[] _memo = Array.Empty<int>();
    List<TimelineOutput>? _outputs;
    List<(TimelineTrack, string)>? _warned;

    float _time;
    float _rootSpeed = 1f;
    TimelineState _state;
    bool _fresh = true;
    // Counters that tell a cue's handler changed the play-back under the advance.
    int _jumps, _speedChanges;

    public TimelineEnd EndBehaviour = TimelineEnd.Stop;
    /// <summary>Starts playing on the first frame.</summary>
    public bool PlaysOnFirstFrame;

    /// <summary>Raised whenever the playhead reaches the end (before stopping, holding or looping).</summary>
    public event Action<TimelinePlayer>? Finished;
    /// <summary>Raised when play-back stops, by <see cref="Stop"/> or at the end.</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>The sequence played; setting another releases the old one's outputs and clears the bindings.</summary>
    public TimelineAsset? Asset
    {
        get => _asset;
        set
        {
            if (value == _asset) return;
            ReleaseAll();
            _asset = value;
            int n = value?.Tracks.Count ?? 0;
            _bindings = new object?[n];
            _memo = new int[n];
            for (int i = 0; i < n; i++) _memo[i] = value!.Tracks[i].InitialMemo;
            _outputs = null;
            _time = 0;
            _fresh = true;
        }
    }

    public TimelineState State => _state;
    public bool IsPlaying => _state == TimelineState.Playing;
    public bool IsPaused => _state == TimelineState.Paused;
    public float Duration => _asset?.Duration ?? 0f;

    /// <summary>
    /// The playhead, seconds from the start. Setting it jumps there (clamped to the duration) and
    /// evaluates the tracks at once, without firing the cues in between.
    /// </summary>
    public new float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, Duration);
            _jumps++;
            _fresh = true;
            EvaluateTracks(jumped: true);
        }
    }

    /// <summary>The speed of the whole sequence (1 normal); 0 freezes the playhead while the tracks still evaluate each frame.</summary>
    public float RootSpeed => _rootSpeed;

    public void SetRootSpeed(float speed)
    {
        speed = MathF.Max(0f, speed);
        if (speed == _rootSpeed) return;
        _rootSpeed = speed;
        _speedChanges++;
    }

    // ---- play-back -----------------------------------------------------------------------------

    /// <summary>Plays from where the playhead is (from 0 after a stop); evaluates at once when starting.</summary>
    public void Play()
    {
        if (_asset == null) { Log.Warning($"Timeline player on '{Name}' has nothing to play."); return; }
        if (_state == TimelineState.Playing) return;
        bool starting = _state == TimelineState.Stopped;
        _state = TimelineState.Playing;
        if (starting)
        {
            _fresh = true;
            EvaluateTracks(jumped: true);
        }
    }

    /// <summary>Holds the playhead; the outputs keep what they show.</summary>
    public void Pause()
    {
        if (_state == TimelineState.Playing) _state = TimelineState.Paused;
    }

    /// <summary>Stops: the outputs are released (camera overrides and raised priorities undone), the time goes back to 0.</summary>
    public void Stop()
    {
        if (_state == TimelineState.Stopped) return;
        _state = TimelineState.Stopped;
        ReleaseAll();
        _time = 0;
        _fresh = true;
        _jumps++;
        Stopped?.Invoke(this);
    }

    /// <summary>Evaluates every track at the playhead now (no cues fire).</summary>
    public void Evaluate() => EvaluateTracks(jumped: false);

    protected override void OnFirstFrame()
    {
        if (PlaysOnFirstFrame && _state == TimelineState.Stopped) Play();
    }

    protected override void OnFrame()
    {
        if (_state == TimelineState.Playing) Advance(World.Time.Delta * _rootSpeed);
    }

    protected override void OnDisabled() => ReleaseAll();

    void Advance(float delta)
    {
        if (_asset == null) return;
        FitTracks();
        if (delta <= 0)
        {
            EvaluateTracks(jumped: false);
            return;
        }
        float duration = Duration;
        float from = _time;
        float to = from + delta;
        bool inclusive = _fresh;
        _fresh = false;
        bool reachedEnd = to >= duration;
        float stop = reachedEnd ? duration : to;

        if (!FireCues(from, stop, inclusive)) return;
        _time = stop;
        if (!reachedEnd) { EvaluateTracks(jumped: false); return; }

        int jumps = _jumps;
        Finished?.Invoke(this);
        if (jumps != _jumps || _state != TimelineState.Playing) return;
        switch (EndBehaviour)
        {
            case TimelineEnd.Hold:
                EvaluateTracks(jumped: false);
                break;
            case TimelineEnd.Loop:
                float rest = duration > 0 ? (to - duration) % duration : 0f;
                _time = 0;
                if (!FireCues(0, rest, inclusive: true)) return;
                _time = rest;
                EvaluateTracks(jumped: true);
                break;
            default:
                EvaluateTracks(jumped: false);
                Stop();
                break;
        }
    }

    /// <summary>
    /// Fires the cues in (from, to] (or [from, to] when inclusive) in time order, ties by track and
    /// cue order. False when a handler changed the play-back, which ends this frame's advance.
    /// </summary>
    bool FireCues(float from, float to, bool inclusive)
    {
        var tracks = _asset!.Tracks;
        int jumps = _jumps, speeds = _speedChanges;
        // The cursor: the last cue fired, as (time, track, cue).
        float cursorTime = from;
        int cursorTrack = inclusive ? -1 : int.MaxValue, cursorCue = int.MaxValue;
        while (true)
        {
            int bestTrack = -1, bestCue = -1;
            float bestTime = float.MaxValue;
            for (int t = 0; t < tracks.Count; t++)
            {
                var track = tracks[t];
                int n = track.CueCount;
                // Cues of a track are in time order: its next one is the first after the cursor.
                int c = 0;
                while (c < n && !After(track.CueTime(c), t, c, cursorTime, cursorTrack, cursorCue)) c++;
                if (c == n) continue;
                float time = track.CueTime(c);
                if (time <= to && (bestTrack < 0 || time < bestTime)) { bestTime = time; bestTrack = t; bestCue = c; }
            }
            if (bestTrack < 0) return true;

            _time = bestTime;
            tracks[bestTrack].FireCue(this, _bindings[bestTrack], bestCue);
            if (jumps != _jumps || _state == TimelineState.Stopped) return false;
            if (_state != TimelineState.Playing || speeds != _speedChanges)
            {
                // Paused or re-timed by the handler: the playhead stays on the cue.
                EvaluateTracks(jumped: false);
                return false;
            }
            cursorTime = bestTime; cursorTrack = bestTrack; cursorCue = bestCue;
        }
    }

    static bool After(float time, int track, int cue, float cursorTime, int cursorTrack, int cursorCue)
    {
        if (time != cursorTime) return time > cursorTime;
        if (track != cursorTrack) return track > cursorTrack;
        return cue > cursorCue;
    }

    /// <summary>Makes room for tracks added to the asset after it was given to the player.</summary>
    /// <summary>
    /// Looks up the operations the cues will call on what is bound now, before play reaches them
    /// (each is otherwise looked up at its first call).
    /// </summary>
    public void PrepareCues()
    {
        if (_asset == null) return;
        FitTracks();
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count; i++) tracks[i].PrepareCues(_bindings[i]);
    }

    void FitTracks()
    {
        int n = _asset!.Tracks.Count;
        if (_bindings.Length == n) return;
        int old = _bindings.Length;
        Array.Resize(ref _bindings, n);
        Array.Resize(ref _memo, n);
        for (int i = old; i < n; i++) _memo[i] = _asset.Tracks[i].InitialMemo;
        _outputs = null;
    }

    void EvaluateTracks(bool jumped)
    {
        if (_asset == null) return;
        FitTracks();
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count && i < _bindings.Length; i++)
            tracks[i].Evaluate(this, _bindings[i], _time, jumped, ref _memo[i]);
    }

    void ReleaseAll()
    {
        if (_asset == null) return;
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count && i < _bindings.Length; i++)
        {
            tracks[i].Release(_bindings[i], ref _memo[i]);
            _memo[i] = tracks[i].InitialMemo;
        }
    }

    // ---- outputs and bindings ------------------------------------------------------------------

    /// <summary>Every track's output: its stream name, the track and what is bound to it.</summary>
    public IReadOnlyList<TimelineOutput> Outputs
    {
        get
        {
            if (_asset != null) FitTracks();
            if (_outputs != null) return _outputs;
            // A fresh list on change, so that binding while going through the outputs is safe.
            var list = new List<TimelineOutput>(_bindings.Length);
            if (_asset != null)
                for (int i = 0; i < _asset.Tracks.Count; i++)
                    list.Add(new TimelineOutput(_asset.Tracks[i].StreamName, _asset.Tracks[i], _bindings[i]));
            return _outputs = list;
        }
    }

    /// <summary>Binds a track's output; false (with a warning) when the track is not the asset's or cannot drive that object.</summary>
    public bool SetBinding(TimelineTrack track, object? value)
    {
        int i = IndexOf(track);
        if (i < 0) { Log.Warning($"Timeline '{_asset?.Name}' has no track {track}."); return false; }
        if (!track.Accepts(value))
        {
            Log.Warning($"The stream '{track.StreamName}' drives a {track.BindingType.Name}, not a {value!.GetType().Name}.");
            return false;
        }
        if (ReferenceEquals(_bindings[i], value)) return true;
        track.Release(_bindings[i], ref _memo[i]);
        _memo[i] = track.InitialMemo;
        _bindings[i] = value;
        _outputs = null;
        return true;
    }

    /// <summary>Binds every output of that stream name; returns how many were bound.</summary>
    public int SetBinding(string streamName, object? value)
    {
        int bound = 0;
        if (_asset == null) return 0;
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].StreamName == streamName && SetBinding(tracks[i], value)) bound++;
        return bound;
    }

    public object? GetBinding(TimelineTrack track)
    {
        int i = IndexOf(track);
        return i >= 0 ? _bindings[i] : null;
    }

    public object? GetBinding(string streamName)
    {
        var track = _asset?.FindTrack(streamName);
        return track != null ? GetBinding(track) : null;
    }

    int IndexOf(TimelineTrack track)
    {
        if (_asset == null) return -1;
        FitTracks();
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count && i < _bindings.Length; i++)
            if (tracks[i] == track) return i;
        return -1;
    }

    internal void WarnOnce(TimelineTrack track, string key, string message)
    {
        _warned ??= new List<(TimelineTrack, string)>();
        if (_warned.Contains((track, key))) return;
        _warned.Add((track, key));
        Log.Warning(message);
    }
}
