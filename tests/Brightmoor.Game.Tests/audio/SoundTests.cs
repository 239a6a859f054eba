/*
 * Checks the game's sound from the events that ask for it down to the backend calls they cause.
 * SoundTests builds a scene or a small player, raises events or calls SFXPlayer, steps the world,
 * and reads RecordingAudio, which keeps one-shots, registered clips and music loops.
 * SoundBankTests measures the bank's samples with no world at all. SoundAndGameTests runs whole
 * seeded sessions and compares their results with sound on, muted and unheard. AudioOutput.Backend
 * is static, so it must be set before a scene or session starts and set back to silent afterwards.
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
    /// One-shots in call order, without their pan. Music loops are kept apart, so a test can expect
    /// a single entry here even while the music runs.
    /// </summary>
    public readonly List<(string clip, float volume, float pitch)> Played = new();
    public readonly Dictionary<string, (float[] samples, int rate)> Registered = new();
    /// <summary>Every loop started, with its volume as it was last set; a stopped loop's handle is gone from <see cref="Running"/>.</summary>
    public readonly List<(string clip, int handle)> Loops = new();
    /// <summary>
    /// Volume by handle, for loops not yet stopped. A missing key means the loop has ended; a value
    /// of 0 means it still runs, silently.
    /// </summary>
    public readonly Dictionary<int, float> Running = new();
    public void PlayOneShot(string clipName, float volume, float pitch, float pan) => Played.Add((clipName, volume, pitch));
    public void Register(string clipName, float[] samples, int sampleRate) => Registered[clipName] = (samples, sampleRate);
    /// <summary>
    /// Handles are the position in Loops counted from 1, and Loops never shrinks, so a handle isn't
    /// reused. The first loop of a test is 1, the next 2, which is why the tests can index Running
    /// by fixed numbers.
    /// </summary>
    public int StartLoop(string clipName, float volume, float pitch, float pan)
    {
        Loops.Add((clipName, Loops.Count + 1));
        Running[Loops.Count] = volume;
        return Loops.Count;
    }
    /// <summary>
    /// Writes through the indexer, so a volume set on a stopped handle puts it back in Running, and
    /// a test that lists the running loops would notice it.
    /// </summary>
    public void SetLoop(int handle, float volume, float pitch, float pan) => Running[handle] = volume;
    public void StopLoop(int handle) => Running.Remove(handle);
}

/// <summary>
/// xUnit makes a new instance for each test case, each theory row included, so recordings and loop
/// handles start afresh.
/// </summary>
public sealed class SoundTests : IDisposable
{
    readonly World world = new();
    readonly LogTap log = new();
    readonly RecordingAudio audio = new();

    /// <summary>
    /// Runs after the field initializers, so the recorder exists, and before any test body builds a
    /// scene, so no registration or loop start is missed.
    /// </summary>
    public SoundTests() => AudioOutput.Backend = audio;

    public void Dispose()
    {
        // Static state has to be undone by hand, or sounds of later tests would go to this
        // recorder. The world quits before it is disposed.
        AudioOutput.Backend = SilentAudioBackend.Instance;
        world.Quit();
        world.Dispose();
        log.Dispose();
    }

    /// <summary>A player with the three channels (channel 0 at <paramref name="musicVolume"/>) and pools of the given clip names.</summary>
    SFXPlayer Player(float musicVolume, params string[][] pools)
    {
        // Channels are children of the object that holds the player, so spawning the root brings
        // in the whole set at once.
        var root = new SceneObject("Sound");
        var channels = new AudioSource[3];
        for (int i = 0; i < 3; i++)
            channels[i] = new SceneObject("Channel " + i, root).AddComponent(new AudioSource { Volume = i == 0 ? musicVolume : 1f });
        root.AddComponent(new SFXPlayer
        {
            AudioChannels = channels,
            GameSFXs = pools.Select(p => new SFXPlayer.AudioClipPool { AudioClips = p.Select(n => new AudioClipRef(n)).ToArray() }).ToArray(),
        });
        // Must come after the channels and pools are assigned: the player reads its default music
        // volume from channel 0 as it is created.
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
        // Pool order must match the enum, because a kind is cast to its number to find its pool.
        Assert.Equal(Enum.GetNames<SFXPlayer.SFXType>(), player.GameSFXs.Select(p => p.TypeName));
        foreach (var pool in player.GameSFXs)
        {
            Assert.True(pool.AudioClips.Length >= 3, pool.TypeName + " needs variants for the random pick to be heard");
            foreach (var clip in pool.AudioClips)
                Assert.Equal(SoundBank.SampleRate, audio.Registered[clip.Name].rate);
        }

        // With three evenly picked variants, the chance that forty draws miss one is about 3 ×
        // (2/3)^40, under one in a million. The sets are compared, so order and repeats don't
        // matter.
        for (int i = 0; i < 40; i++) SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.CollectiblePickup, SFXPlayer.SFXChannel.SFX);
        var coins = player.GameSFXs[(int)SFXPlayer.SFXType.CollectiblePickup].AudioClips.Select(c => c.Name).ToHashSet();
        Assert.Equal(coins, audio.Played.Select(p => p.clip).ToHashSet());
        Assert.All(audio.Played, p => Assert.Equal((1f, 1f), (p.volume, p.pitch)));
    }

    [Fact]
    public void A_kind_picks_every_clip_of_its_pool_and_plays_in_a_frame_overlap()
    {
        Player(1f, new[] { "a" }, new[] { "b1", "b2", "b3" });

        // The random order of first appearance is sorted away below, leaving only the question of
        // whether all three clips were picked.
        var picks = Enumerable.Range(0, 60).Select(_ => SFXPlayer.GetRandomSFXFromPool(SFXPlayer.SFXType.EnemyPush).Name).ToList();
        Assert.Equal(new[] { "b1", "b2", "b3" }, picks.Distinct().Order());

        // Called twice with no step between them, so both must be recorded: a second play in the
        // same frame doesn't cut off or replace the first.
        SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX);
        SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX);
        SFXPlayer.PlayAudioClipOnChannel(new AudioClipRef("direct"), SFXPlayer.SFXChannel.Ambient);
        Assert.Equal(new[] { "a", "a", "direct" }, audio.Played.Select(p => p.clip));
    }

    [Fact]
    public void An_empty_pool_has_no_random_clip_and_is_a_fault_for_the_player()
    {
        Player(1f, Array.Empty<string>(), new[] { "only" });

        // Asking the pool itself gives null when it has no clips, set or unset. Asking the player
        // for a kind with an empty pool throws instead, so callers of the static methods don't get
        // a null clip.
        Assert.Null(SFXPlayer.instance.GameSFXs[0].RandomClip);
        Assert.Null(new SFXPlayer.AudioClipPool().RandomClip);
        Assert.Equal("only", SFXPlayer.instance.GameSFXs[1].RandomClip!.Name);
        Assert.Throws<IndexOutOfRangeException>(() => SFXPlayer.GetRandomSFXFromPool(SFXPlayer.SFXType.EnemyStab));
        Assert.Throws<IndexOutOfRangeException>(() => SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX));
        // The failed play threw before it reached the backend, so nothing was recorded.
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
        // Leaves an odd pitch on the channel first. With 2.5 before and 0.5 asked, the play must
        // be heard at 0.5 and the channel must end at 1, so the old value is not restored.
        channel.Pitch = before;

        SFXPlayer.PlayRandomSFXType(SFXPlayer.SFXType.EnemyStab, SFXPlayer.SFXChannel.SFX, pitch);

        Assert.Equal(("a", pitch), (audio.Played.Single().clip, audio.Played.Single().pitch));
        Assert.Equal(1f, channel.Pitch);
    }

    /// <summary>
    /// With 14 pools, the twelve kinds name indexes 0 to 11 and the last two fall back to "12" and
    /// "13". Adding a kind to SFXType changes that last row.
    /// </summary>
    [Theory]
    [InlineData(3, "EnemyStab,EnemyPush,CollectiblePickup")]
    [InlineData(5, "EnemyStab,EnemyPush,CollectiblePickup,ReachEnd,MonsterSwallow")]
    [InlineData(14, "EnemyStab,EnemyPush,CollectiblePickup,ReachEnd,MonsterSwallow,BillFired,Upgrade,MoneyMade,BadGate,ButtonClick,GoodGate,StackSlam,12,13")]
    public void Refreshing_names_the_pools_after_the_kinds_and_then_by_number(int pools, string names)
    {
        // No world is needed, as the refresh works on the pools alone. The "old" names show that
        // it overwrites what is there.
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
        // A copy of the reference, so that the check afterwards can tell whether CopyChannel
        // changed the target's settings or swapped the object behind the ref. The clip is not
        // among the copied settings.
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
        // The default was taken at the spawn, so a later change to the channel leaves it at 0.35.
        player.AudioChannels[0].Volume = 0.9f;
        Assert.Equal(0.35f, player.m_defaultBGMVolume);

        player.StopFadeRoutine(); // nothing kept: nothing to stop
        int steps = 0;
        // Start and one frame bring the count to 2; had the stop failed, the next two frames would
        // bring it to 4.
        player.m_fadeRoutine = player.StartRoutine(Count());
        world.Step(1 / 60f);
        player.StopFadeRoutine();
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(2, steps);
        // The handle stays in the field after the stop, so code that looks at it must ask IsDone
        // as well as check for null.
        Assert.True(player.m_fadeRoutine!.Value.IsDone);

        System.Collections.IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
    }

    /// <summary>
    /// Each row names the type that owns an event, the event, the clip prefix expected and the
    /// event's arguments, if it has any. The gate rows show that the sign of the amount decides: 2
    /// gives the chime, while -1 and 0 give the buzz.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlayerShootingControl), "OnVolleyFired", "sfx_whoosh", 3)]
    [InlineData(typeof(FlyingBillCollectible), "OnBillReturn", "sfx_coin", 10)]
    [InlineData(typeof(Upgradeable), "OnUpgrade", "sfx_upgrade", Upgradeable.UpgradeableType.House)]
    [InlineData(typeof(MoneyMaker), "OnMakeMoney", "sfx_register", 5)]
    [InlineData(typeof(PlayerManager), "OnGateApplied", "sfx_chime", Gate.PlayerModifier.Rate, 2)]
    [InlineData(typeof(PlayerManager), "OnGateApplied", "sfx_buzz", Gate.PlayerModifier.Power, -1)]
    [InlineData(typeof(PlayerManager), "OnGateApplied", "sfx_buzz", Gate.PlayerModifier.Range, 0)]
    [InlineData(typeof(ThiefControl), "OnThiefHit", "sfx_push")]
    [InlineData(typeof(ThiefControl), "OnThiefSteal", "sfx_hit", 10)]
    [InlineData(typeof(StackItem), "OnStackAddValue", "sfx_slam", 20)]
    [InlineData(typeof(GameStartUIController), "OnGameStart", "sfx_click")]
    [InlineData(typeof(PostGameUIController), "OnNextLevel", "sfx_click")]
    [InlineData(typeof(PostGameUIController), "OnLevelRestart", "sfx_click")]
    [InlineData(typeof(GameManager), "OnLevelEnd", "sfx_fanfare", true)]
    [InlineData(typeof(GameManager), "OnLevelEnd", "sfx_defeat", false)]
    public void Each_moment_plays_its_own_kind_on_the_effects_channel(Type owner, string channel, string clip, params object[] payload)
    {
        SoundScene.Build(world.Scenes.ActiveScene!);
        world.Step(1 / 60f);

        // Raised by type and name, so no row needs the real gameplay that would lead to its event.
        // Renaming an event means changing its row too.
        Channel.Raise(owner, channel, payload);

        // Exactly one sound for each event: a second listener to the same moment would fail here.
        var played = Assert.Single(audio.Played);
        // The underscore ends the kind's name, so any variant passes but a kind whose name merely
        // starts the same does not.
        Assert.StartsWith(clip + "_", played.clip);
        Assert.Equal(1f, played.volume);
        // Some moments vary their pitch at random, so the check allows 6% either way instead of an
        // exact value.
        Assert.InRange(played.pitch, 0.94f, 1.06f);
    }

    [Fact]
    public void Volleys_vary_in_pitch_streams_of_coins_and_upgrades_are_thinned_and_the_tower_climbs()
    {
        SoundScene.Build(world.Scenes.ActiveScene!);
        world.Step(1 / 60f);

        // Two volleys are raised at the same moment, then 0.15 seconds pass, twelve times over. Of
        // 24 requests, 12 are heard: the second of each pair is dropped, and the pause is long
        // enough for the next.
        for (int i = 0; i < 12; i++)
        {
            Channel.Raise(typeof(PlayerShootingControl), "OnVolleyFired", 1);
            Channel.Raise(typeof(PlayerShootingControl), "OnVolleyFired", 1); // too close: not heard
            world.RunSeconds(0.15f);
        }
        Assert.Equal(12, audio.Played.Count);
        Assert.True(audio.Played.Select(p => p.pitch).Distinct().Count() > 6);
        Assert.True(audio.Played.Select(p => p.clip).Distinct().Count() > 1);

        audio.Played.Clear();
        // Ten coins and three upgrades at one moment leave two sounds, one of each, so the kinds
        // are thinned separately and one doesn't block the other.
        for (int i = 0; i < 10; i++) Channel.Raise(typeof(FlyingBillCollectible), "OnBillReturn", 10);
        for (int i = 0; i < 3; i++) Channel.Raise(typeof(Upgradeable), "OnUpgrade", Upgradeable.UpgradeableType.Car);
        Assert.Equal(2, audio.Played.Count);
        // Drops the upgrade and keeps the coin, so the count of 2 below means that one more coin
        // was heard after the 0.1 second wait.
        audio.Played.RemoveAt(1);
        world.RunSeconds(0.1f);
        Channel.Raise(typeof(FlyingBillCollectible), "OnBillReturn", 10);
        Assert.Equal(2, audio.Played.Count);

        audio.Played.Clear();
        Channel.Raise(typeof(EndSceneDirector), "OnEndSceneBegin");
        // Stack sounds are not thinned: four at one moment are all heard, each 0.04 higher than
        // the last. Beginning the end scene again resets the climb, so the fifth is back at 1.
        for (int i = 0; i < 4; i++) Channel.Raise(typeof(StackItem), "OnStackAddValue", 20);
        Channel.Raise(typeof(EndSceneDirector), "OnEndSceneBegin");
        Channel.Raise(typeof(StackItem), "OnStackAddValue", 20);
        // Rounded to three places so that float error in the steps doesn't fail the comparison.
        Assert.Equal(new[] { 1f, 1.04f, 1.08f, 1.12f, 1f }, audio.Played.Select(p => MathF.Round(p.pitch, 3)));
    }

    [Fact]
    public void The_ride_music_plays_from_the_start_the_finale_fades_in_for_the_end_scene_and_the_next_level_brings_the_ride_back()
    {
        var player = SoundScene.Build(world.Scenes.ActiveScene!);
        // At the player's music volume.
        float full = player.m_defaultBGMVolume * new Brightmoor.Game.Preferences.PlayerSettings().MusicVolume / 100f;
        world.Step(1 / 60f);
        // The first loop gets handle 1, and it starts within one frame with no event raised.
        Assert.Equal(("music_ride", 1), Assert.Single(audio.Loops));
        Assert.Equal(full, audio.Running[1]);
        Assert.Equal("music_ride", SFXPlayer.CurrentMusic!.Name);

        Channel.Raise(typeof(EndSceneDirector), "OnEndSceneBegin");
        // The two fades follow each other. At 0.4 seconds the ride is still sounding but quieter;
        // at 1 second it is gone and the finale, handle 2, is on its way up; at 2 seconds the
        // finale is at full volume.
        world.RunSeconds(0.4f);
        Assert.InRange(audio.Running[1], 0.01f, full * 0.9f); // the ride fades out first
        world.RunSeconds(0.6f);
        Assert.False(audio.Running.ContainsKey(1));
        Assert.Equal("music_finale", audio.Loops[^1].clip);
        Assert.InRange(audio.Running[2], 0.01f, full * 0.9f); // and the finale fades in
        world.RunSeconds(1f);
        Assert.Equal(full, audio.Running[2]);

        Channel.Raise(typeof(GameManager), "OnLevelLoad");
        world.RunSeconds(2f);
        // Going back to the ride starts it anew under handle 3 instead of resuming handle 1, and
        // the finale's handle must be gone by then.
        Assert.Equal(new[] { "music_ride", "music_finale", "music_ride" }, audio.Loops.Select(l => l.clip));
        Assert.Equal(new[] { 3 }, audio.Running.Keys);
        // Loading a level while the ride plays leaves it running.
        Channel.Raise(typeof(GameManager), "OnLevelLoad");
        world.RunSeconds(2f);
        Assert.Equal(3, audio.Loops.Count);
        Assert.Equal(full, audio.Running[3]);

        // A level loaded while the ride is still fading out for the end scene keeps the ride.
        Channel.Raise(typeof(EndSceneDirector), "OnEndSceneBegin");
        // Shorter than the 0.4 seconds at which the ride was seen still fading, so the level loads
        // before the finale has begun.
        world.RunSeconds(0.3f);
        Channel.Raise(typeof(GameManager), "OnLevelLoad");
        world.RunSeconds(2f);
        Assert.Equal("music_ride", audio.Loops[^1].clip);
        // Only the volume and the number of running loops are checked, not the handle, so the ride
        // may carry on or start again. What matters is that it alone is left, back at full volume.
        Assert.Equal(full, Assert.Single(audio.Running).Value);
    }

    [Fact]
    public void A_lookup_with_no_player_makes_a_silent_temporary_one()
    {
        // With no player in the world, the lookup makes one, warns about it and gives it a default
        // music volume of 0.
        var player = SFXPlayer.instance;
        Assert.Equal("Temp Instance of SFXPlayer", player.Object.Name);
        Assert.Contains("No instance of SFXPlayer, a temporary one is created.", log.Of(LogKind.Warning));
        Assert.Equal(0f, player.m_defaultBGMVolume);
    }

    [Fact]
    public void The_players_volumes_reach_each_channel_and_the_running_music_at_once()
    {
        var store = Brightmoor.Game.Preferences.PlayerSettingsStore.InMemory();
        store.Settings.MusicVolume = 50;
        // The store is registered before the scene is built, so the music already starts at the
        // player's setting: 50 halves the channel's default volume.
        world.Services.Set(store);
        var player = SoundScene.Build(world.Scenes.ActiveScene!);
        world.Step(1 / 60f);
        float full = player.m_defaultBGMVolume;
        Assert.Equal(full * 0.5f, audio.Running[1], 4);

        // No step follows the change, so the running loop must be updated within the call. Reading
        // handle 1 also shows that volume 0 silences the loop without stopping it, since a stopped
        // handle would be missing from Running.
        store.Change(s => { s.MusicVolume = 0; s.EffectsVolume = 30; });
        Assert.Equal(0f, audio.Running[1]);
        audio.Played.Clear();
        SFXPlayer.PlaySFXtypeOnChannel(SFXPlayer.SFXType.ButtonClick, SFXPlayer.SFXChannel.SFX);
        // An effects setting of 30 plays at 0.3, on a channel whose own volume is 1. The four
        // decimal places allow for float rounding.
        Assert.Equal(0.3f, Assert.Single(audio.Played).volume, 4);
    }
}

public class SoundBankTests
{
    [Fact]
    public void Every_clip_is_a_clean_buffer_and_every_kind_has_distinct_variants()
    {
        // One set for the whole bank, not one for each kind: the backend stores buffers by name,
        // and a repeated name would replace another clip.
        var names = new HashSet<string>();
        foreach (var kind in SoundBank.Kinds)
        {
            Assert.True(kind.Clips.Length >= 3, kind.Name);
            for (int i = 0; i < kind.Clips.Length; i++)
            {
                var clip = kind.Clips[i];
                Assert.True(names.Add(clip.Name), "duplicate name " + clip.Name);
                // NaN and infinity are ruled out as well as values beyond 1.
                Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
                float peak = clip.Samples.Max(MathF.Abs);
                // Headroom: several overlap over the music.
                Assert.InRange(peak, 0.2f, 0.7f);
                // Starting or stopping away from zero clicks.
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
                // Looks back at earlier variants only, so each pair is compared once; the first
                // variant has nothing to compare with.
                for (int j = 0; j < i; j++) Assert.False(clip.Samples.AsSpan().SequenceEqual(kind.Clips[j].Samples), clip.Name + " repeats a variant");
            }
        }
    }

    [Fact]
    public void The_music_loops_are_whole_bars_under_the_effects_with_no_step_at_the_seam()
    {
        Assert.Equal(new[] { SoundBank.RideMusic.Name, SoundBank.FinaleMusic.Name }, SoundBank.Music.Select(m => m.Name));
        // The length follows from tempo and bars at four beats to the bar: 8 bars at 120 beats a
        // minute are 32 beats of 0.5 seconds, 16 seconds; 4 bars at 100 are 16 beats of 0.6
        // seconds, 9.6 seconds. A wrong length would put the repeat off the beat.
        foreach (var (loop, beatsPerMinute, bars) in new[] { (SoundBank.Music[0], 120, 8), (SoundBank.Music[1], 100, 4) })
        {
            var s = loop.Samples;
            Assert.Equal(bars * 4 * SoundBank.SampleRate * 60 / beatsPerMinute, s.Length);
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.55f);
            // The jump from the last sample to the first is no bigger than the steps inside the loop.
            float step = 0;
            // The largest change between neighbouring samples, used as this loop's own limit for
            // the jump at the seam, so no fixed threshold has to suit both tunes.
            for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= step, loop.Name);
            // Sound all the way through: no quarter second of silence.
            const int quarter = SoundBank.SampleRate / 4;
            // Windows lie end to end and only whole ones are tested, 38 of them in the 9.6-second
            // loop. One sample above 0.02 is enough for a window to pass.
            for (int i = 0; i + quarter <= s.Length; i += quarter)
                Assert.True(s.AsSpan(i, quarter).ToArray().Max(MathF.Abs) > 0.02f, $"{loop.Name} is silent at {i}");
        }
    }

    /// <summary>Zero crossings a second: about twice the main frequency for tones, high for hiss.</summary>
    static float Crossings(SoundBank.SoundClip clip)
    {
        int n = 0;
        // Zero counts as not negative, so a wave that falls to zero and rises again adds nothing.
        // A steady 440 Hz tone crosses twice a cycle, about 880 times a second.
        for (int i = 1; i < clip.Samples.Length; i++) if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) n++;
        return n / clip.Seconds;
    }

    /// <summary>
    /// Columns are the index in SoundBank.Kinds, the name expected there, the shortest and longest
    /// length in seconds, and the fewest and most crossings a second. A new kind needs its own row
    /// here.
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
    [InlineData(10, "chime", 0.4f, 0.7f, 1500, 5000)]    // high and bright
    [InlineData(11, "slam", 0.3f, 0.5f, 0, 4500)]        // a knock with a chink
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
    public void Every_kind_of_sound_has_its_pool()
    {
        // The values must run from 0 without gaps, one for each kind in the bank, because a kind's
        // number is used directly as an index.
        Assert.Equal(Enum.GetValues<SFXPlayer.SFXType>().Select(t => (int)t), Enumerable.Range(0, SoundBank.Kinds.Count));
    }
}

/// <summary>Whole seeded levels: what is heard must never change what is played.</summary>
public class SoundAndGameTests
{
    [Fact]
    public void The_ride_music_plays_from_the_start_screen_on()
    {
        var audio = new RecordingAudio();
        // Set before the session starts, so the first loop isn't missed. This class has no
        // constructor or Dispose to handle the backend, so each test that changes it restores it
        // in a finally block.
        AudioOutput.Backend = audio;
        try
        {
            using var log = new LogTap();
            using var session = GameSession.Start(new GameOptions { DataDir = "", Seed = 1 });
            for (int i = 0; i < 10; i++) session.Step(1 / 60f);
            // Shows that the session is still on the start screen after ten frames, so the music
            // found below did not wait for a level.
            Assert.True(session.World.Scenes.IsLoaded(SceneNames.Start));
            var (clip, handle) = Assert.Single(audio.Loops);
            Assert.Equal("music_ride", clip);
            Assert.True(audio.Running[handle] > 0);
        }
        finally { AudioOutput.Backend = SilentAudioBackend.Instance; }
    }

    /// <summary>
    /// Three ways to run the same level: with the recorder attached, with the game's mute option
    /// on, or with the GameSounds component disabled. The last two both use the silent backend.
    /// </summary>
    enum Hearing { Played, Muted, NoListener }

    /// <summary>The level's report line, and the game generator's next draw: any draw by sound would shift it.</summary>
    static ((string line, uint next) game, RecordingAudio audio) Play(Hearing hearing)
    {
        var audio = new RecordingAudio();
        // The score counter is static and could carry a value in from another test, so it is
        // cleared for the run and put back afterwards.
        var saved = EndSceneStackMaker.ScoreCounterInstance;
        EndSceneStackMaker.ScoreCounterInstance = null;
        AudioOutput.Backend = hearing == Hearing.Played ? audio : SilentAudioBackend.Instance;
        using var log = new LogTap();
        var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 3, Level = 0, Mute = hearing == Hearing.Muted, ContentDir = ShowcaseContent.Dir });
        var lines = new List<string>();
        session.LevelEndLine += lines.Add;
        try
        {
            // Ends at the level's first report line. The limit of 8000 frames, about 133 seconds
            // of game time, keeps a level that never ends from hanging the test; the Assert.Single
            // after the loop then fails.
            for (int i = 0; i < 8000 && lines.Count == 0; i++)
            {
                session.Step(1 / 60f);
                // Looked for on each frame, since the component may appear only once a scene has
                // loaded, and a newly made one would start enabled.
                if (hearing == Hearing.NoListener && session.World.Find<GameSounds>() is { Enabled: true } sounds) sounds.Enabled = false;
            }
            // The draw is taken before the finally block disposes the session. Had sound used this
            // generator even once more or less, the next number would almost surely differ, even
            // if the report line did not.
            return ((Assert.Single(lines), session.World.Random.NextUInt()), audio);
        }
        finally
        {
            session.Dispose();
            AudioOutput.Backend = SilentAudioBackend.Instance;
            EndSceneStackMaker.ScoreCounterInstance = saved;
        }
    }

    [Fact]
    public void A_seeded_level_ends_the_same_whether_its_sounds_are_played_muted_or_never_asked_for()
    {
        // The runs follow one another, because they share the static backend and score counter.
        // Seed, level and autoplay are the same, so hearing is the only thing that differs.
        var (played, audio) = Play(Hearing.Played);
        var (muted, _) = Play(Hearing.Muted);
        var (unheard, _) = Play(Hearing.NoListener);

        Assert.Equal(played, muted);
        Assert.Equal(played, unheard);
        // The played run did sound: volleys at several pitches, and the music.
        var whooshes = audio.Played.Where(p => p.clip.StartsWith("sfx_whoosh")).ToList();
        // Guards against an empty success: if the played run had made no sound, the three results
        // would match and prove nothing.
        Assert.True(whooshes.Count > 20);
        Assert.True(whooshes.Select(p => p.pitch).Distinct().Count() > 10);
        Assert.Equal("music_ride", audio.Loops[0].clip);
    }
}
