/*
 * Checks which sounds the game asks for and what the sound bank holds. A test builds a player,
 * either the real one through SoundScene.Build or a small one through Player, and calls
 * SFXPlayer's static methods. The requests pass through a channel to AudioOutput.Backend, where
 * RecordingAudio notes them for the asserts. That backend is static state, so the SoundTests
 * constructor installs the recorder before a player exists and Dispose puts the silent one back.
 * SoundBankTests needs no world or backend, as it measures the samples in SoundBank directly.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>Records what reaches the audio backend.</summary>
sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Kept in call order, so a test can compare whole sequences of clips. The pan is dropped.
    /// </summary>
    public readonly List<(string clip, float volume, float pitch)> Played = new();
    /// <summary>
    /// Keyed by clip name, so registering a name a second time replaces the first buffer instead of
    /// failing.
    /// </summary>
    public readonly Dictionary<string, (float[] samples, int rate)> Registered = new();
    public void PlayOneShot(string clipName, float volume, float pitch, float pan) => Played.Add((clipName, volume, pitch));
    public void Register(string clipName, float[] samples, int sampleRate) => Registered[clipName] = (samples, sampleRate);
}

/// <summary>
/// xUnit creates a new instance for each test case, so the world, the log and the recordings start
/// empty each time.
/// </summary>
public sealed class SoundTests : IDisposable
{
    readonly World world = new();
    readonly LogTap log = new();
    readonly RecordingAudio audio = new();

    public SoundTests() => AudioOutput.Backend = audio;

    public void Dispose()
    {
        // The backend outlives this instance, so it is reset here; otherwise sounds from later
        // tests would still land in this recorder. The world quits before it is disposed.
        AudioOutput.Backend = SilentAudioBackend.Instance;
        world.Quit();
        world.Dispose();
        log.Dispose();
    }

    /// <summary>A player with the three channels (channel 0 at <paramref name="musicVolume"/>) and pools of the given clip names.</summary>
    SFXPlayer Player(float musicVolume, params string[][] pools)
    {
        var root = new SceneObject("Sound");
        var channels = new AudioSource[3];
        // Only channel 0 takes the given volume. The other two stay at 1, so a recorded effect
        // volume isn't scaled by its channel.
        for (int i = 0; i < 3; i++)
            channels[i] = new SceneObject("Channel " + i, root).AddComponent(new AudioSource { Volume = i == 0 ? musicVolume : 1f });
        root.AddComponent(new SFXPlayer
        {
            AudioChannels = channels,
            GameSFXs = pools.Select(p => new SFXPlayer.AudioClipPool { AudioClips = p.Select(n => new AudioClipRef(n)).ToArray() }).ToArray(),
        });
        // Spawned last, once channels and pools are set, because the player takes its default
        // music volume from channel 0 when it is created.
        world.Spawn(root);
        return root.GetComponent<SFXPlayer>()!;
    }

    [Fact]
    public void The_game_scenes_player_hands_every_bank_clip_to_the_backend_and_plays_them_by_kind()
    {
        var player = SoundScene.Build(world.Scenes.ActiveScene!);

        Assert.Same(player, SFXPlayer.instance);
        Assert.Equal(new[] { "BGM_default", "Ambient", "SFX" }, player.AudioChannels.Select(c => c.Object.Name));
        Assert.Equal(player.AudioChannels[0].Volume, player.m_defaultBGMVolume);
        // The first five pools carry the names of the SFXType kinds; pools beyond them are named
        // by their index, hence "5" to "9".
        Assert.Equal(new[] { "EnemyStab", "EnemyPush", "CollectiblePickup", "ReachEnd", "MonsterSwallow", "5", "6", "7", "8", "9" },
            player.GameSFXs.Select(p => p.TypeName));
        foreach (var pool in player.GameSFXs)
        {
            Assert.True(pool.AudioClips.Length >= 2, pool.TypeName + " needs variants for the random pick to be heard");
            foreach (var clip in pool.AudioClips)
                Assert.Equal(SoundBank.SampleRate, audio.Registered[clip.Name].rate);
        }

        // Forty draws make a missed variant very unlikely: with three evenly picked clips the
        // chance is about 3 × (2/3)^40, under one in a million. Comparing sets ignores order and
        // repeats.
        for (int i = 0; i < 40; i++) SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.CollectiblePickup, SFXPlayer.SFXChannel.SFX);
        var coins = player.GameSFXs[(int)SFXPlayer.SFXType.CollectiblePickup].AudioClips.Select(c => c.Name).ToHashSet();
        Assert.Equal(coins, audio.Played.Select(p => p.clip).ToHashSet());
        Assert.All(audio.Played, p => Assert.Equal((1f, 1f), (p.volume, p.pitch)));
    }

    [Fact]
    public void A_kind_picks_every_clip_of_its_pool_and_plays_in_a_frame_overlap()
    {
        Player(1f, new[] { "a" }, new[] { "b1", "b2", "b3" });

        // Sixty draws from three clips, so that each should turn up. Distinct keeps first-seen
        // order, which is random, so the names are sorted before comparing.
        var picks = Enumerable.Range(0, 60).Select(_ => SFXPlayer.GetRandomSFXFromPool(SFXPlayer.SFXType.EnemyPush).Name).ToList();
        Assert.Equal(new[] { "b1", "b2", "b3" }, picks.Distinct().Order());

        // No world step separates these calls, so both plays of "a" fall in one frame, and neither
        // may replace or swallow the other.
        SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX);
        SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX);
        SFXPlayer.PlayAudioClipOnChannel(new AudioClipRef("direct"), SFXPlayer.SFXChannel.Ambient);
        Assert.Equal(new[] { "a", "a", "direct" }, audio.Played.Select(p => p.clip));
    }

    [Fact]
    public void An_empty_pool_has_no_random_clip_and_is_a_fault_for_the_player()
    {
        Player(1f, Array.Empty<string>(), new[] { "only" });

        // RandomClip answers null for a pool with an empty array and for one whose clips were
        // never set, while the player's static methods below throw for the same empty pool, before
        // anything reaches the backend.
        Assert.Null(SFXPlayer.instance.GameSFXs[0].RandomClip);
        Assert.Null(new SFXPlayer.AudioClipPool().RandomClip);
        Assert.Equal("only", SFXPlayer.instance.GameSFXs[1].RandomClip!.Name);
        Assert.Throws<IndexOutOfRangeException>(() => SFXPlayer.GetRandomSFXFromPool(SFXPlayer.SFXType.EnemyStab));
        Assert.Throws<IndexOutOfRangeException>(() => SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX));
        Assert.Empty(audio.Played);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1.5f, 0.7f)]
    [InlineData(0.5f, 2.5f)]
    public void A_pitched_play_sounds_at_that_pitch_and_leaves_the_channel_at_1(float pitch, float before)
    {
        var player = Player(1f, new[] { "a" });
        var channel = player.AudioChannels[(int)SFXPlayer.SFXChannel.SFX];
        // A pitch left on the channel beforehand must neither colour the play nor come back after
        // it: with 0.7 before and 1.5 asked, the backend hears 1.5 and the channel ends at 1, not
        // 0.7.
        channel.Pitch = before;

        SFXPlayer.PlayRandomSFXType(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX, pitch);

        Assert.Equal(("a", pitch), (audio.Played.Single().clip, audio.Played.Single().pitch));
        Assert.Equal(1f, channel.Pitch);
    }

    [Theory]
    [InlineData(3, "EnemyStab,EnemyPush,CollectiblePickup")]
    [InlineData(5, "EnemyStab,EnemyPush,CollectiblePickup,ReachEnd,MonsterSwallow")]
    [InlineData(7, "EnemyStab,EnemyPush,CollectiblePickup,ReachEnd,MonsterSwallow,5,6")]
    public void Refreshing_names_the_pools_after_the_kinds_and_then_by_number(int pools, string names)
    {
        // The player is never spawned, since the refresh needs only its pools. Each starts as
        // "old" to show that existing names are overwritten; seven pools get the five kind names,
        // then "5" and "6".
        var player = new SFXPlayer { GameSFXs = Enumerable.Range(0, pools).Select(_ => new SFXPlayer.AudioClipPool { TypeName = "old" }).ToArray() };
        player.OnEditorRefresh();
        Assert.Equal(names, string.Join(",", player.GameSFXs.Select(p => p.TypeName)));
    }

    [Fact]
    public void Copying_a_channel_takes_its_five_settings_onto_the_same_target()
    {
        var group = new AudioGroup("Music", 0.3f);
        var from = world.CreateObject("from").AddComponent(new AudioSource { Volume = 0.4f, Pitch = 1.7f, Priority = 12, OutputGroup = group, Pan = -0.6f });
        var clip = new AudioClipRef("kept");
        var to = world.CreateObject("to").AddComponent(new AudioSource { Clip = clip });
        // CopyChannel takes its target by ref and could swap the object, so a separate variable is
        // passed and later compared with the source it started as.
        var target = to;

        SFXPlayer.CopyChannel(from, ref target);

        Assert.Same(to, target);
        Assert.Equal((0.4f, 1.7f, 12, group, -0.6f), (to.Volume, to.Pitch, to.Priority, to.OutputGroup, to.Pan));
        Assert.Same(clip, to.Clip);
    }

    [Fact]
    public void The_music_volume_is_the_one_at_creation_and_the_kept_fade_can_be_stopped()
    {
        var player = Player(0.35f, new[] { "a" });
        // Changing the channel after the spawn must not move the stored default, which stays at
        // 0.35.
        player.AudioChannels[0].Volume = 0.9f;
        Assert.Equal(0.35f, player.m_defaultBGMVolume);

        player.StopFadeRoutine(); // nothing kept: nothing to stop
        int steps = 0;
        // Starting the routine and stepping one frame bring the count to 2. The two frames after
        // the stop would make it 4 if the routine were still running.
        player.m_fadeRoutine = player.StartRoutine(Count());
        world.Step(1 / 60f);
        player.StopFadeRoutine();
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(2, steps);
        // Stopping leaves the handle in the field, so a finished routine is told by IsDone and not
        // by null.
        Assert.True(player.m_fadeRoutine!.Value.IsDone);

        System.Collections.IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
    }

    [Fact]
    public void A_lookup_with_no_player_makes_a_silent_temporary_one()
    {
        // Nothing was spawned, so reading the instance itself creates the player and logs the
        // warning. Its default music volume is 0, not the volume of a real channel.
        var player = SFXPlayer.instance;
        Assert.Equal("Temp Instance of SFXPlayer", player.Object.Name);
        Assert.Contains("No instance of SFXPlayer, a temporary one is created.", log.Of(LogKind.Warning));
        Assert.Equal(0f, player.m_defaultBGMVolume);
    }
}

public class SoundBankTests
{
    [Fact]
    public void Every_clip_is_a_clean_buffer_and_every_kind_has_distinct_variants()
    {
        // Shared across the kinds, because the backend stores clips by name: two clips with one
        // name would overwrite each other there.
        var names = new HashSet<string>();
        foreach (var kind in SoundBank.Kinds)
        {
            Assert.True(kind.Clips.Length >= 2, kind.Name);
            for (int i = 0; i < kind.Clips.Length; i++)
            {
                var clip = kind.Clips[i];
                Assert.True(names.Add(clip.Name), "duplicate name " + clip.Name);
                Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
                float peak = clip.Samples.Max(MathF.Abs);
                Assert.InRange(peak, 0.3f, 0.9f);
                // Starting or stopping away from zero clicks.
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
                // Each variant is compared with the earlier ones only, which covers each pair
                // once.
                for (int j = 0; j < i; j++) Assert.False(clip.Samples.AsSpan().SequenceEqual(kind.Clips[j].Samples), clip.Name + " repeats a variant");
            }
        }
    }

    /// <summary>Zero crossings a second: about twice the main frequency for tones, high for hiss.</summary>
    static float Crossings(SoundBank.SoundClip clip)
    {
        int n = 0;
        // Counts changes of sign, with zero taken as not negative. A 440 Hz tone changes sign
        // twice a cycle and so gives about 880 a second.
        for (int i = 1; i < clip.Samples.Length; i++) if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) n++;
        return n / clip.Seconds;
    }

    /// <summary>
    /// Each row gives an index into SoundBank.Kinds, the name expected there, then the allowed
    /// length in seconds and the allowed crossings a second. Reordering the bank fails on the name
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, "hit", 0.1f, 0.25f, 0, 400)]          // a low, short thud
    [InlineData(1, "push", 0.2f, 0.4f, 0, 400)]          // lower and longer
    [InlineData(2, "coin", 0.3f, 0.7f, 3000, 20000)]     // high ringing
    [InlineData(3, "fanfare", 0.8f, 1.5f, 500, 3000)]    // a tune in the middle range
    [InlineData(4, "defeat", 1f, 2f, 0, 1000)]           // long and low
    [InlineData(5, "whoosh", 0.15f, 0.4f, 3000, 20000)]  // hiss
    [InlineData(6, "upgrade", 0.4f, 0.8f, 1000, 3000)]   // bright notes
    [InlineData(7, "register", 0.4f, 0.8f, 3000, 20000)] // clacks and a bell
    [InlineData(8, "buzz", 0.2f, 0.5f, 0, 1000)]         // a low drone
    [InlineData(9, "click", 0.01f, 0.06f, 1000, 20000)]  // barely there
    public void Each_pool_holds_the_sound_made_for_it(int pool, string kind, float minSeconds, float maxSeconds, float minCrossings, float maxCrossings)
    {
        var k = SoundBank.Kinds[pool];
        Assert.Equal(kind, k.Name);
        foreach (var clip in k.Clips)
        {
            Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
            Assert.InRange(Crossings(clip), minCrossings, maxCrossings);
        }
    }

    [Fact]
    public void The_named_extra_pools_point_at_their_sounds()
    {
        // These constants are SFXType values past the named kinds, cast back to indexes into the
        // bank; BillFired must land on index 5, "whoosh".
        Assert.Equal(new[] { "whoosh", "upgrade", "register", "buzz", "click" },
            new[] { SoundBank.BillFired, SoundBank.Upgrade, SoundBank.MoneyMade, SoundBank.BadGate, SoundBank.ButtonClick }.Select(t => SoundBank.Kinds[(int)t].Name));
    }
}
