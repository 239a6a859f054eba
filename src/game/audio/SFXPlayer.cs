using Brightmoor.Platform;
using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Timing;
using Tallowick;

/// <summary>
/// The game's sound player: a pool of alternative clips for every kind of sound effect, and a few
/// channels to play them on. A kind plays one of its clips at random, once, over whatever the channel
/// already plays.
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
                var random = World.Current?.Random;
                return AudioClips[random?.Range(0, AudioClips.Length) ?? 0];
            }
        }
    }

    public AudioClipPool[] GameSFXs = Array.Empty<AudioClipPool>();
    public AudioSource[] AudioChannels = Array.Empty<AudioSource>();
#pragma warning disable CS0169 // kept for the music channel; nothing plays music yet
    AudioSource? m_currentBGM;
#pragma warning restore CS0169
    // The volume channel 0 had when the player was created.
    internal float m_defaultBGMVolume;
    // Nothing starts a fade yet; the slot is where one would be kept so it can be stopped.
    internal Routine? m_fadeRoutine;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A temporary instance made by a lookup has no channels to read.
        var channels = instance.AudioChannels;
        if (channels != null && channels.Length > 0) m_defaultBGMVolume = channels[0].Volume;
    }

    /// <summary>
    /// One clip of the kind's pool, drawn uniformly. The pool must hold a clip: an empty pool is a
    /// set-up fault and fails here.
    /// </summary>
    public static AudioClipRef GetRandomSFXFromPool(SFXType p_type)
    {
        var clips = instance.GameSFXs[(int)p_type].AudioClips;
        int index = instance.World.Random.Range(0, clips.Length);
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
