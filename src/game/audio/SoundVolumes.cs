using Brightmoor.Game.Preferences;

/// <summary>
/// The player's volumes on the sound player's channels: the music channel takes the music volume, the
/// ambience and the effects the effects volume. A change reaches what is already playing at once.
/// </summary>
public sealed class SoundVolumes : SettingsFollower
{
    protected override void Apply(PlayerSettings settings)
    {
        var player = GetComponent<SFXPlayer>();
        if (player?.AudioChannels == null) return;
        for (int i = 0; i < player.AudioChannels.Length; i++)
        {
            var source = player.AudioChannels[i];
            if (source?.OutputGroup is not { } group) continue;
            int volume = i == (int)SFXPlayer.SFXChannel.BGM_default ? settings.MusicVolume : settings.EffectsVolume;
            group.Volume = volume / 100f;
            // A running loop takes a new level only through its source.
            source.Volume = source.Volume;
        }
    }
}
