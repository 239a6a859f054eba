using Brightmoor.Platform;
using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>The sound set-up of the game scene: the sound player with its channels and the bank's pools.</summary>
public static class SoundScene
{
    /// <summary>Channel settings, in <see cref="SFXPlayer.SFXChannel"/> order: music and ambience sit under the effects.</summary>
    static readonly (string group, float volume, int priority)[] Channels =
    {
        ("Music", 0.42f, 0),
        ("Ambient", 0.4f, 64),
        ("SFX", 1f, 128),
    };

    public static SFXPlayer Build(Scene scene)
    {
        // The backend is installed before the game starts; the bank's clips must reach it before anything plays.
        SoundBank.RegisterAll(AudioOutput.Backend);

        var root = scene.Create("SFX Player");
        var channels = new AudioSource[Channels.Length];
        for (int i = 0; i < channels.Length; i++)
        {
            var (group, volume, priority) = Channels[i];
            channels[i] = new SceneObject(((SFXPlayer.SFXChannel)i).ToString(), root)
                .AddComponent(new AudioSource { Volume = volume, Priority = priority, OutputGroup = new AudioGroup(group) });
        }
        var player = new SFXPlayer { GameSFXs = SoundBank.Pools(), AudioChannels = channels };
        player.OnEditorRefresh();
        root.AddComponent<GameSounds>();
        var added = root.AddComponent(player);
        root.AddComponent<SoundVolumes>();
        return added;
    }
}
