using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Timing;
using Tallowick;

/// <summary>
/// The game's sound player: a pool of alternative clips for every kind of sound effect, and a few
/// channels to play them on. A kind plays one of its clips at random, once, over whatever the channel
/// already plays. The music channel holds one looping clip at a time, changed through a fade.
/// Sound draws its random picks from a generator of its own, never the game's: whether anything is
/// heard must not change the game.
/// </summary>
public sealed class SFXPlayer : MonoSingleton<SFXPlayer>
{
    /// <summary>The kinds of sound effect; the value indexes <see cref="GameSFXs"/>.</summary>
    public enum SFXType
    {
        EnemyStab = 0,
        EnemyPush = 1,
        CollectiblePickup = 2,
        ReachEnd = 3,
        MonsterSwallow = 4,
        /// <summary>A volley leaves the gun.</summary>
        BillFired = 5,
        /// <summary>A target moves up a tier.</summary>
        Upgrade = 6,
        /// <summary>A money maker pays.</summary>
        MoneyMade = 7,
        /// <summary>A gate that takes from the gun.</summary>
        BadGate = 8,
        /// <summary>A button press.</summary>
        ButtonClick = 9,
        /// <summary>A gate that improves the gun.</summary>
        GoodGate = 10,
        /// <summary>An item of the end scene is counted (a parked car, a floor of the tower).</summary>
        StackSlam = 11,
    }

    /// <summary>The channels; the value indexes <see cref="AudioChannels"/>.</summary>
    public enum SFXChannel
    {
        /// <summary>Background music.</summary>
        BGM_default = 0,
        /// <summary>Ambient sound.</summary>
        Ambient = 1,
        /// <summary>Sound effects.</summary>
        SFX = 2,
    }

    /// <summary>The alternatives for one kind of sound.</summary>
    public struct AudioClipPool
    {
        /// <summary>The kind's name, kept in step with <see cref="SFXType"/> by <see cref="OnEditorRefresh"/>.</summary>
        public string TypeName;
        public AudioClipRef[] AudioClips;

        /// <summary>One of the clips, uniformly at random; none when the pool is empty.</summary>
        public readonly AudioClipRef? RandomClip
        {
            get
            {
                if (AudioClips == null || AudioClips.Length == 0) return null;
                return AudioClips[SoundRandom.Range(0, AudioClips.Length)];
            }
        }
    }

    /// <summary>Seed of the sound's own generator, so a run's picks repeat.</summary>
    public const int SoundSeed = 0x50F7;

    /// <summary>The generator of every random choice of sound (clips, pitches).</summary>
    public static GameRandom SoundRandom { get; } = new(SoundSeed);

    public AudioClipPool[] GameSFXs = Array.Empty<AudioClipPool>();
    public AudioSource[] AudioChannels = Array.Empty<AudioSource>();
    // The music channel while it plays a loop.
    AudioSource? m_currentBGM;
    // The volume channel 0 had when the player was created: the level music comes back to.
    internal float m_defaultBGMVolume;
    // The running change of music, kept so that a newer change (or StopFadeRoutine) can stop it.
    internal Routine? m_fadeRoutine;
    // The music asked for last: playing, or being faded to.
    AudioClipRef? m_musicTarget;

    protected override void OnCreate()
    {
        base.OnCreate();
        SoundRandom.Reseed(SoundSeed);
        // A temporary instance made by a lookup has no channels to read.
        var channels = instance.AudioChannels;
        if (channels != null && channels.Length > 0) m_defaultBGMVolume = channels[0].Volume;
    }

    /// <summary>The music clip looping on the music channel, or none.</summary>
    public static AudioClipRef? CurrentMusic => instance.m_currentBGM?.Clip;

    /// <summary>
    /// Changes the music on the music channel: the old loop fades out over half of
    /// <paramref name="p_fadeTime"/>, the new one starts from its beginning and fades in over the
    /// other half, up to the channel's volume at creation. The clip already playing (or being faded
    /// to) goes on as it is.
    /// </summary>
    public static void PlayMusic(AudioClipRef p_clip, float p_fadeTime)
    {
        var player = instance;
        var channel = player.AudioChannels[(int)SFXChannel.BGM_default];
        if (player.m_musicTarget == p_clip && channel.IsPlaying) return;
        player.m_musicTarget = p_clip;
        player.StopFadeRoutine();
        // The change before has just been stopped: its body is free to run this one.
        player.m_fadeRoutine = player.StartRoutine((player.m_musicChange ??= new MusicChange(player)).Restart(channel, p_clip, MathF.Max(0f, p_fadeTime) / 2));
    }

    MusicChange? m_musicChange;

    /// <summary>
    /// One change of music: the loop playing fades out over <c>half</c> seconds and stops, the new
    /// clip starts and fades in over the same time. One change runs at a time (a newer one stops
    /// it), so the player keeps this body and restarts it rather than making one per change.
    /// </summary>
    sealed class MusicChange(SFXPlayer player) : System.Collections.IEnumerator
    {
        enum Phase { Start, FadingOut, FadingIn, Done }

        AudioSource _channel = null!;
        AudioClipRef _clip = null!;
        float _half, _from, _t;
        Phase _phase;

        public MusicChange Restart(AudioSource channel, AudioClipRef clip, float half)
        {
            _channel = channel;
            _clip = clip;
            _half = half;
            _phase = Phase.Start;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            switch (_phase)
            {
                case Phase.Start:
                    _t = 0f;
                    if (player.m_currentBGM != null && player.m_currentBGM.IsPlaying)
                    {
                        _from = _channel.Volume;
                        _phase = Phase.FadingOut;
                    }
                    else BeginNewLoop();
                    break;
                case Phase.FadingOut:
                case Phase.FadingIn:
                    _t += player.Time.Delta;
                    break;
                case Phase.Done:
                default:
                    return false;
            }
            if (_phase == Phase.FadingOut)
            {
                if (_t < _half)
                {
                    _channel.Volume = _from * (1 - _t / _half);
                    return true;
                }
                _channel.Stop();
                BeginNewLoop();
            }
            if (_t < _half)
            {
                _channel.Volume = player.m_defaultBGMVolume * _t / _half;
                return true;
            }
            _channel.Volume = player.m_defaultBGMVolume;
            _phase = Phase.Done;
            return false;
        }

        void BeginNewLoop()
        {
            _channel.Loop = true;
            _channel.Clip = _clip;
            _channel.Volume = _half > 0 ? 0f : player.m_defaultBGMVolume;
            _channel.Play();
            player.m_currentBGM = _channel;
            _t = 0f;
            _phase = Phase.FadingIn;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// One clip of the kind's pool, drawn uniformly. The pool must hold a clip: an empty pool is a
    /// set-up fault and fails here.
    /// </summary>
    public static AudioClipRef GetRandomSFXFromPool(SFXType p_type)
    {
        var clips = instance.GameSFXs[(int)p_type].AudioClips;
        int index = SoundRandom.Range(0, clips.Length);
        return clips[index];
    }

    /// <summary>Plays the clip once on the channel, alongside whatever the channel plays.</summary>
    public static void PlayAudioClipOnChannel(AudioClipRef p_clip, SFXChannel p_channel) =>
        instance.AudioChannels[(int)p_channel].PlayOneShot(p_clip);

    /// <summary>Plays a random clip of the kind once on the channel.</summary>
    public static void PlaySFXtypeOnChannel(SFXType p_type, SFXChannel p_channel) =>
        instance.AudioChannels[(int)p_channel].PlayOneShot(GetRandomSFXFromPool(p_type));

    /// <summary>Plays a random clip of the kind at the given pitch; the channel's pitch is 1 afterwards, whatever it was.</summary>
    public static void PlayRandomSFXType(SFXType p_type, SFXChannel p_channel, float p_pitchValue)
    {
        var channel = instance.AudioChannels[(int)p_channel];
        channel.Pitch = p_pitchValue;
        channel.PlayOneShot(GetRandomSFXFromPool(p_type));
        channel.Pitch = 1f;
    }

    /// <summary>Copies volume, pitch, priority, output group and stereo pan, in that order.</summary>
    public static void CopyChannel(AudioSource p_from, ref AudioSource p_to)
    {
        p_to.Volume = p_from.Volume;
        p_to.Pitch = p_from.Pitch;
        p_to.Priority = p_from.Priority;
        p_to.OutputGroup = p_from.OutputGroup;
        p_to.Pan = p_from.Pan;
    }

    /// <summary>Stops the fade the singleton keeps, if any.</summary>
    public void StopFadeRoutine()
    {
        var player = instance;
        if (player.m_fadeRoutine != null) player.StopRoutine(player.m_fadeRoutine);
    }

    /// <summary>Names each pool after its kind; a pool beyond the last kind is named by its index.</summary>
    public override void OnEditorRefresh()
    {
        if (GameSFXs == null) return;
        for (int i = 0; i < GameSFXs.Length; i++)
            GameSFXs[i].TypeName = ((SFXType)i).ToString();
    }
}
